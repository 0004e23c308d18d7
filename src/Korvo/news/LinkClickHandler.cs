using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.NewsFeed;

/// <summary>Passes the link clicks of the label on its object on, while the component is enabled.</summary>
public sealed class LinkClickHandler : Component
{
    private Label? _label;

    /// <summary>Identifier, visible text and index of the clicked link.</summary>
    public UIEvent<string, string, int> OnLinkClicked { get; } = new();

    protected override void Awake()
    {
        _label = GetComponent<Label>();
        _label?.OnLinkClicked.AddListener(forward);
    }

    protected override void OnDestroy() => _label?.OnLinkClicked.RemoveListener(forward);

    private void forward(string id, string text, int index)
    {
        if (IsActiveAndEnabled) OnLinkClicked.Invoke(id, text, index);
    }
}
