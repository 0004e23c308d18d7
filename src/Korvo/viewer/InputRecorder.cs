using Korvo.Engine.Scenes;

namespace Korvo.Viewer;

/// <summary>
/// The recording side of the input records. Sessions are written by hand (or by a script author) in the records
/// file, so this component takes no part at start or per frame.
/// </summary>
public sealed class InputRecorder : Component
{
}
