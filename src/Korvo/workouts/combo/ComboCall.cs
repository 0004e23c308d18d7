using System.Text;
using Korvo.Catalogue;

namespace Korvo.Training.Combo;

/// <summary>
/// One thing the caller can call: a move of the catalogue with the text shown large, the words spoken and how
/// long it keeps the trainee busy (the figure's motion or the spoken words, whichever is longer).
/// </summary>
public sealed class ComboCall
{
    // espeak-ng at the app's pace (140 words a minute) takes about this long: measured on calls of 3 to 43 letters.
    private const float SPEECH_BASE = 0.55f, SPEECH_PER_CHAR = 0.077f;

    public ComboCall(MoveData move, float motionSeconds)
    {
        Move = move;
        Spoken = SpokenForm(move.buttonName);
        Shown = ShownForm(Spoken);
        MotionSeconds = motionSeconds;
        SpeechSeconds = SPEECH_BASE + SPEECH_PER_CHAR * Spoken.Length;
    }

    public MoveData Move { get; }

    /// <summary>The spoken words with capitals, "Jab, Cross, Lead Hook": the same words the trainee hears.</summary>
    public string Shown { get; }

    /// <summary>What a coach would say: "jab, cross, lead hook".</summary>
    public string Spoken { get; }

    /// <summary>The figure's clip at normal speed.</summary>
    public float MotionSeconds { get; }

    public float SpeechSeconds { get; }

    /// <summary>Until the trainee is free for the next call.</summary>
    public float BusySeconds => MathF.Max(MotionSeconds, SpeechSeconds);

    /// <summary>
    /// The spoken words of a button name: its pieces in lower case, a side written "(L)" or "(R)" said as the lead
    /// or the rear limb (the catalogue's stance is orthodox, lead = left), which stays true when the picture is
    /// mirrored for a southpaw.
    /// </summary>
    public static string SpokenForm(string buttonName)
    {
        var spoken = new StringBuilder();
        foreach (var raw in buttonName.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var piece = raw;
            var side = "";
            if (piece.EndsWith("(L)", StringComparison.Ordinal)) side = "lead ";
            else if (piece.EndsWith("(R)", StringComparison.Ordinal)) side = "rear ";
            if (side.Length > 0) piece = piece[..^3].TrimEnd();
            if (spoken.Length > 0) spoken.Append(", ");
            spoken.Append(side).Append(piece.Replace('-', ' ').ToLowerInvariant());
        }
        return spoken.ToString();
    }

    /// <summary>Each word of the spoken form with a capital.</summary>
    public static string ShownForm(string spoken)
    {
        var shown = spoken.ToCharArray();
        for (var i = 0; i < shown.Length; i++)
            if (i == 0 || shown[i - 1] == ' ') shown[i] = char.ToUpperInvariant(shown[i]);
        return new string(shown);
    }

    public override string ToString() => Move.animationName;
}
