using System.Text;
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Catalogue;

/// <summary>
/// The search over the menu: Ctrl+F, "/" or the search button opens a field above the list; what is typed
/// finds moves across all categories at each key and shows them in the list, where they open as in a
/// category. Backspace takes a letter back (and closes an empty field), the back key closes it.
/// </summary>
public sealed class SearchField : Component
{
    public const string RESULTS_PREFIX = "Search: ";
    public const string PLACEHOLDER = "Move, short form or hint word";
    public const string NO_RESULTS = "No moves found";
    public const int MAX_LENGTH = 40;

    // Set by the scene's assembly.
    public MenuManager? menu;
    public RectTransform? bar;
    public Label? queryLabel;
    public Label? countLabel;
    /// <summary>While true (a screen over the menu has the keys), typing never opens the search.</summary>
    public Func<bool>? suspended;

    private readonly StringBuilder _query = new();
    private MoveSearch? _search;
    private long _openedInFrame = -1;
    private float _blink;

    public bool IsOpen => bar?.SceneObject.ActiveSelf == true;
    public string Query => _query.ToString();

    /// <summary>The last results shown, best first.</summary>
    public IReadOnlyList<MoveData> Results { get; private set; } = [];

    protected override void Start()
    {
        bar?.SceneObject.SetActive(false);
        menu?.backHandlers.Add(answerBack);
    }

    public void Open()
    {
        if (IsOpen || menu is null) return;
        _search ??= new MoveSearch(menu._allCategories?.Categories ?? []);
        _query.Clear();
        Results = [];
        bar?.SceneObject.SetActive(true);
        _openedInFrame = Time.FrameCount;
        menu.PlayClickAudio();
        show();
    }

    public void Close()
    {
        if (!IsOpen) return;
        bar?.SceneObject.SetActive(false);
        _query.Clear();
        Results = [];
        menu?.ShowTopLevel();
    }

    private bool answerBack()
    {
        if (!IsOpen) return false;
        Close();
        return true;
    }

    protected override void Update()
    {
        if (KorvoState.InsideWorkout || menu is null || !menu.IsBuilt || suspended?.Invoke() == true) return;
        var input = Game.Input;
        if (!IsOpen)
        {
            if ((input.ControlHeld && input.GetKeyDown(Key.F)) || input.TypedText.Contains('/')) Open();
            return;
        }
        // The key that opened the field is not its first letter.
        if (_openedInFrame == Time.FrameCount) return;
        var changed = false;
        foreach (var c in input.TypedText)
        {
            if (_query.Length >= MAX_LENGTH) break;
            if (!searchable(c)) continue;
            _query.Append(c);
            changed = true;
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            if (_query.Length == 0)
            {
                Close();
                return;
            }
            _query.Length--;
            changed = true;
        }
        if (changed) refresh();
        _blink += Time.UnscaledDeltaTime;
        if (_blink >= 0.5f)
        {
            _blink = 0f;
            showCaret(!_caretShown);
        }
    }

    private void refresh()
    {
        if (menu is null || _search is null) return;
        var text = _query.ToString();
        if (text.Trim().Length == 0)
        {
            Results = [];
            menu.ShowTopLevel();
        }
        else
        {
            var found = _search.Find(text);
            Results = found;
            var results = new CategoryData().Setup(RESULTS_PREFIX + text.Trim());
            results.moves.AddRange(found);
            menu.ShowMoveList(results);
        }
        show();
    }

    private bool _caretShown = true;

    private void showCaret(bool shown)
    {
        _caretShown = shown;
        show();
    }

    private void show()
    {
        if (queryLabel is not null)
            queryLabel.Text = _query.Length == 0 ? $"<color=#969BA5>{PLACEHOLDER}</color>" : _query.ToString() + (_caretShown ? "|" : "");
        if (countLabel is not null)
            countLabel.Text = _query.ToString().Trim().Length == 0 ? "" : Results.Count == 0 ? NO_RESULTS : Results.Count == 1 ? "1 move" : $"{Results.Count} moves";
    }

    /// <summary>Names, short forms and hints are made of these; markup characters never reach the label.</summary>
    private static bool searchable(char c) => char.IsLetterOrDigit(c) || c is ' ' or '(' or ')' or '-' or ',' or '\'';
}
