namespace Korvo.Engine;

/// <summary>Anything with a name that diagnostics can show: scene objects and their components.</summary>
public interface INamedObject
{
    string Name { get; }
}
