/*
 * Initialize fills in the texts, keeps the callbacks and attaches the click handlers, but does not
 * show the dialog; that is left to the inherited Show. Each handler runs its callback and then
 * hides the dialog with a fade.
 */
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>A question with an OK and an optional cancel button.</summary>
public sealed class TarselConfirmationDialog : TarselPopup
{
    public Label? Title;
    public Label? BodyText;
    public Button? OkButton;
    public Button? CancelButton;

    private Action? _onOkClicked;
    private Action? _onCancelClicked;

    public void Initialize(string title, string bodyText, string okButtonText, Action? onOkClicked) =>
        Initialize(title, bodyText, okButtonText, "", onOkClicked, null);

    public void Initialize(string title, string bodyText, string okButtonText, string cancelButtonText,
        Action? onOkClicked, Action? onCancelClicked)
    {
        // The caption alone decides: with a null or empty one the cancel button is hidden and
        // onCancelClicked is not stored. The shorter overload relies on this by passing an empty
        // text.
        var withCancel = !string.IsNullOrEmpty(cancelButtonText);
        CancelButton?.SceneObject.SetActive(withCancel);
        if (Title is not null) Title.Text = title;
        if (BodyText is not null) BodyText.Text = bodyText;

        _onOkClicked = onOkClicked;
        if (OkButton is not null)
        {
            OkButton.OnClick.AddListener(okClicked);
            setLabel(OkButton, okButtonText);
        }

        if (!withCancel) return;
        _onCancelClicked = onCancelClicked;
        if (CancelButton is not null)
        {
            CancelButton.OnClick.AddListener(cancelClicked);
            setLabel(CancelButton, cancelButtonText);
        }
    }

    public override void Hide(bool animated = true) => base.Hide(animated);

    private void okClicked()
    {
        // The callback comes first, so it runs before the hide fade begins.
        _onOkClicked?.Invoke();
        Hide(true);
    }

    private void cancelClicked()
    {
        _onCancelClicked?.Invoke();
        Hide(true);
    }

    private static void setLabel(Button button, string text)
    {
        // Inactive children are searched too, so a label that is switched off still gets its text.
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label is not null) label.Text = text;
    }
}
