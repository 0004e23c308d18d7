namespace Korvo.Engine.Rendering3D;

/// <summary>What a camera clears in its viewport before it draws.</summary>
public enum CameraClear
{
    /// <summary>Only depth: the camera draws over what is already on the screen.</summary>
    Depth,
    /// <summary>Colour (the camera's background) and depth.</summary>
    SolidColor,
    /// <summary>Nothing.</summary>
    Nothing,
}
