using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Training.Combo;

/// <summary>
/// The end of a combo session: what was trained and the seed, the history's streak, and two ways on: the same
/// session again (same seed, same calls) or back to the menu.
/// </summary>
public sealed class ComboDonePanel : TarselPopup
{
    public Label? _summaryLabel, _historyLabel;
    public Button? _repeatButton, _doneButton, _historyButton;
    public TrainingHistory? _history;
    /// <summary>Opens the history's list, where the rounds just done are the newest row.</summary>
    public Action? _openHistory;

    private ComboCaller? _caller;
    private bool _repeatAfterHide;

    protected override void Awake()
    {
        base.Awake();
        _doneButton?.OnClick.AddListener(Done);
        _repeatButton?.OnClick.AddListener(RepeatSession);
        _historyButton?.OnClick.AddListener(() =>
        {
            Done();
            _openHistory?.Invoke();
        });
    }

    public void ShowFor(ComboCaller caller)
    {
        _caller = caller;
        if (caller.Session is { } session && _summaryLabel is not null)
        {
            var o = session.Options;
            _summaryLabel.Text = $"{caller.RoundsDone} × {WorkoutDisplay.timeText(o.RoundSeconds)} · {caller.CallsMade} calls · {session.Choices}\n" +
                $"<b>{session.SeedText}</b>: the same seed calls the same rounds again";
        }
        if (_historyLabel is not null && _history is not null)
        {
            try
            {
                _historyLabel.Text = _history.Summary();
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                _historyLabel.Text = "";
            }
        }
        Show(true);
    }

    /// <summary>Enter closes, R repeats.</summary>
    protected override void Update()
    {
        if (!IsShowing || IsFading) return;
        var input = Game.Input;
        if (input.GetKeyDown(Korvo.Engine.Input.Key.Enter)) Done();
        else if (input.TypedText.Contains('r') || input.TypedText.Contains('R')) RepeatSession();
    }

    public void Done()
    {
        _repeatAfterHide = false;
        Hide(true);
    }

    public void RepeatSession()
    {
        _repeatAfterHide = true;
        Hide(true);
    }

    protected override void onHideComplete()
    {
        base.onHideComplete();
        if (_caller is null) return;
        if (_repeatAfterHide) _caller.Repeat();
        else _caller.Leave();
        _repeatAfterHide = false;
    }
}
