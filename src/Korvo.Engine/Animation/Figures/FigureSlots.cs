namespace Korvo.Engine.Animation.Figures;

/// <summary>The material slots of every figure, in order. The shirt is slot 1.</summary>
public static class FigureSlots
{
    public const int Skin = 0;
    public const int Shirt = 1;
    public const int Shorts = 2;
    public const int Gloves = 3;
    public const int Shoes = 4;
    public const int Hair = 5;
    public const int Count = 6;

    public static readonly string[] Names = ["skin", "shirt", "shorts", "gloves", "shoes", "hair"];
}
