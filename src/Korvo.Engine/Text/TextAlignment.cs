/*
 * TextLayout shifts each line horizontally and the whole block vertically by these.
 */
namespace Korvo.Engine.Text;

public enum HorizontalTextAlignment : byte
{
    Left,
    Center,
    Right,
}

public enum VerticalTextAlignment : byte
{
    Top,
    Middle,
    Bottom,
}
