using Korvo.Engine.Input;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>
/// A question over the screen with up to three answers, the first the default: Enter gives it, the back key
/// gives the last (the one that changes nothing). Nothing behind it can be touched while it shows.
/// </summary>
public sealed class QuestionBox : Component
{
    // Set by the scene's assembly.
    public Label? _title, _body;
    public Button[] _answers = [];
    public Label[] _captions = [];

    private readonly Action?[] _actions = new Action?[3];
    private int _count;
    private long _shownInFrame = -1;

    public bool IsOpen => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        for (var i = 0; i < _answers.Length; i++)
        {
            var index = i;
            _answers[i].OnClick.AddListener(() => Answer(index));
        }
    }

    /// <summary>Asks; each answer is a caption and what it does. The last answer must be the one that leaves things as they are.</summary>
    public void Ask(string title, string body, params (string Caption, Action Action)[] answers)
    {
        _count = Math.Min(answers.Length, _answers.Length);
        for (var i = 0; i < _answers.Length; i++)
        {
            var used = i < _count;
            _answers[i].SceneObject.SetActive(used);
            _actions[i] = used ? answers[i].Action : null;
            if (used && i < _captions.Length) _captions[i].Text = answers[i].Caption;
        }
        if (_title is not null) _title.Text = title;
        if (_body is not null) _body.Text = body;
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        _shownInFrame = Time.FrameCount;
    }

    public void Answer(int index)
    {
        if (!IsOpen || index < 0 || index >= _count) return;
        var action = _actions[index];
        SceneObject.SetActive(false);
        action?.Invoke();
    }

    /// <summary>The back key: the answer that changes nothing.</summary>
    public bool AnswerBack()
    {
        if (!IsOpen) return false;
        Answer(_count - 1);
        return true;
    }

    protected override void Update()
    {
        // The key that led to the question is not its answer.
        if (_shownInFrame == Time.FrameCount) return;
        if (Game.Input.GetKeyDown(Key.Enter)) Answer(0);
    }
}
