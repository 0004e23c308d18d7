using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;

namespace Korvo.Catalogue;

/// <summary>One move in an open category: label, difficulty icon and a heart when it is a favourite.</summary>
public sealed class MoveButton : Component
{
    // The first move button ever made defines the heart's normal colour for all of them.
    private static Color _favIndicationColor = Color.Clear;

    public Label? buttonText;
    public Image? difficultyImage;
    public Image? favIndicationImage;
    public Shadow? _textShadow;

    /// <summary>Shows the move's full button name when its label is abbreviated (a combination).</summary>
    public Korvo.UI.Tooltip? tooltip;
    public Color _selectedTextColor = Color.White;
    public Color _deselectedTextColor = Color.Black;

    public static Color FavIndicationColor => _favIndicationColor;

    /// <summary>The move the button stands for while it is in the list.</summary>
    public MoveData? Move { get; set; }

    /// <summary>The menu's listener for this button's toggle, made once per pooled button and added at every use.</summary>
    internal Action<bool>? ToggleListener { get; set; }

    protected override void Awake()
    {
        if (_favIndicationColor == Color.Clear && favIndicationImage is not null) _favIndicationColor = favIndicationImage.Color;
    }

    public void SetButtonText(string moveName)
    {
        if (buttonText is not null) buttonText.Text = Abbreviations.ButtonLabel(moveName);
    }

    /// <summary>Shows a move's label, made once per move.</summary>
    public void SetButtonText(MoveData move)
    {
        if (buttonText is not null) buttonText.Text = move.ButtonLabel;
        if (tooltip is not null) tooltip.text = move.ButtonLabel == move.buttonName ? "" : move.buttonName;
    }

    public void SetDifficulty(ISprite? newDifficultySprite)
    {
        if (difficultyImage is null) return;
        // An icon shared by every button would be mapped to each button's place at every draw; each
        // button keeps its own copy of the icon instead, made once.
        difficultyImage.Sprite = newDifficultySprite is IconSprite icon ? ownIcon(icon) : newDifficultySprite;
    }

    private readonly Dictionary<Engine.UI.Icons.IconDesign, IconSprite> _icons = new();

    private IconSprite ownIcon(IconSprite shared)
    {
        if (!_icons.TryGetValue(shared.Design, out var own))
        {
            own = new IconSprite(shared.Design, shared.Size.X);
            _icons.Add(shared.Design, own);
        }
        return own;
    }

    public void ShowSelectionState(bool selected)
    {
        if (_textShadow is not null) _textShadow.Enabled = selected;
        if (buttonText is null) return;
        buttonText.Color = selected ? _selectedTextColor : _deselectedTextColor;
        buttonText.FontStyle = selected ? TextStyleFlags.Bold : TextStyleFlags.None;
    }

    public void ShowFavoriteIcon(bool showIcon, bool invert)
    {
        favIndicationImage?.SceneObject.SetActive(showIcon);
        InvertFavIndicationImage(invert);
    }

    /// <summary>White on the selected (highlighted) button, the normal colour otherwise; only while the heart shows.</summary>
    public void InvertFavIndicationImage(bool invert)
    {
        if (favIndicationImage is null || !favIndicationImage.SceneObject.ActiveSelf) return;
        favIndicationImage.Color = invert ? Color.White : _favIndicationColor;
    }

    public bool IsSelectedLook => buttonText?.FontStyle.HasFlag(TextStyleFlags.Bold) ?? false;

    internal static void Reset() => _favIndicationColor = Color.Clear;
}
