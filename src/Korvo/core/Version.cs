using Korvo.Engine.Platform;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;

namespace Korvo.Core;

/// <summary>Sets the text label on its object to the application's version, "v. " followed by the version.</summary>
public sealed class Version : Component
{
    private ApplicationFacts? _facts;

    public void Construct(ApplicationFacts facts) => _facts = facts;

    protected override void Awake()
    {
        var label = SceneObject.GetComponent<ITextLabel>();
        if (label is null)
        {
            TarselLog.LogWarning(this, "The version needs a text label on the same object.");
            return;
        }
        label.Text = "v. " + _facts?.Version;
    }
}
