using System.Text;
using Korvo.Core;

namespace Korvo.Catalogue;

/// <summary>Short forms of move names, for the labels of combination buttons.</summary>
public static class Abbreviations
{
    // Names are matched after upper-casing and removing blanks; "(L)" and "(R)" mark the side.
    private static readonly Dictionary<string, string> _table = new(StringComparer.Ordinal)
    {
        ["ANKLEKICK(L)"] = "Ank(l)",
        ["AXEKICK"] = "Ak",
        ["AXEKICK(L)"] = "Ak(l)",
        ["AXEKICK(R)"] = "Ak(r)",
        ["BACKFIST(L)"] = "Bf(l)",
        ["BACKKICK"] = "Bk",
        ["BODYCROSS"] = "Bcr",
        ["CROSS"] = "Cr",
        ["CROSS(L)"] = "Cr(l)",
        ["CROSS(R)"] = "Cr(r)",
        ["DOUBLEKNEE"] = "Dkn",
        ["DUCKUNDER"] = "Du",
        ["ELBOW(L)"] = "El(l)",
        ["FRONTKICK"] = "Fk",
        ["FRONTKICK(L)"] = "Fk(l)",
        ["FRONTKICK(R)"] = "Fk(r)",
        ["FRONTROUNDHOUSEKICK"] = "Frhk",
        ["FRONTROUNDHOUSEKICKHIGH(R)"] = "Frhkh(r)",
        ["HIGHKICK"] = "Hk",
        ["HIGHKICK(L)"] = "Hk(l)",
        ["HIGHKICK(R)"] = "Hk(r)",
        ["HOOK"] = "H",
        ["HOOK(L)"] = "H(l)",
        ["HOOK(R)"] = "H(r)",
        ["HOOKKICK"] = "Hok",
        ["HOOKKICK(R)"] = "Hok(r)",
        ["HOOKLOCK"] = "Hol",
        ["HOOKLOCK(L)"] = "Hol(l)",
        ["INSIDELOWKICK"] = "Ilk",
        ["INSIDELOWKICK(L)"] = "Ilk(l)",
        ["JAB"] = "J",
        ["JUMPEDKNEE(R)"] = "Jkn(r)",
        ["KNEE"] = "Kn",
        ["KNEE(L)"] = "Kn(l)",
        ["KNEE(R)"] = "Kn(r)",
        ["LEAN"] = "Le",
        ["LEANBACK"] = "Lb",
        ["LEGSWEAP"] = "Lsw",
        ["LIVER"] = "Li",
        ["LOWKICK"] = "Lk",
        ["LOWKICK(L)"] = "Lk(l)",
        ["LOWKICK(R)"] = "Lk(r)",
        ["OVERHAND(L)"] = "Oh(l)",
        ["OVERHAND(R)"] = "Oh(r)",
        ["PUSHROUNDHOUSEKICKHIGH"] = "Prhkh",
        ["PUSHROUNDHOUSEKICKHIGH(L)"] = "Prhkh(l)",
        ["ROUNDHOUSEKICK"] = "Rhk",
        ["ROUNDHOUSEKICK(R)"] = "Rhk(r)",
        ["ROUNDHOUSEKICKHIGH"] = "Rhkh",
        ["ROUNDHOUSEKICKHIGH(L)"] = "Rhkh(l)",
        ["SIDEHOOKKICK"] = "Shok",
        ["SIDEKICK"] = "Sk",
        ["SIDEKICK(L)"] = "Sk(l)",
        ["SPINNINGBACKFIST"] = "Sbf",
        ["SPINNINGBACKFIST(L)"] = "Sbf(l)",
        ["SPINNINGBACKFIST(R)"] = "Sbf(r)",
        ["SPINNINGBACKKICK"] = "Sbk",
        ["SPINNINGELBOW"] = "Sel",
        ["SPINNINGHOOKKICK"] = "Shk",
        ["STEPINCROSS"] = "Sicr",
        ["STEPINHOOK(L)"] = "Sih(l)",
        ["STEPINHOOK(R)"] = "Sih(r)",
        ["STEPINUPPERCUT(L)"] = "Siuc(l)",
        ["STEPINUPPERCUT(R)"] = "Siuc(r)",
        ["SWITCHKICK"] = "Swk",
        ["UPPERCUT(L)"] = "Uc(l)",
        ["UPPERCUT(R)"] = "Uc(r)",
        ["UPPERCUTELBOW(R)"] = "Ucel(r)",
    };

    /// <summary>
    /// The short form of one move name (case-insensitive). A name missing from the table comes back
    /// upper-cased, with a warning.
    /// </summary>
    public static string MoveNameToAbbreviation(string name)
    {
        string upper = name.ToUpperInvariant();
        if (_table.TryGetValue(upper, out string? abbreviation))
            return abbreviation;
        TarselLog.LogWarning("There is no abbreviation set for: " + upper);
        return upper;
    }

    /// <summary>Every move name the table knows, upper case.</summary>
    public static IReadOnlyCollection<string> Names => _table.Keys;

    /// <summary>Looks a move name up (case-insensitive) without warning; false when the table lacks it.</summary>
    public static bool TryGetAbbreviation(string name, out string abbreviation)
    {
        if (_table.TryGetValue(name.ToUpperInvariant(), out string? found))
        {
            abbreviation = found;
            return true;
        }
        abbreviation = "";
        return false;
    }

    /// <summary>
    /// The label of a move button: a single move keeps its name as written; a combination
    /// ("Jab, Cross, Hook") becomes its pieces' short forms joined with ", " ("J, Cr, H").
    /// </summary>
    public static string ButtonLabel(string buttonName)
    {
        string[] pieces = buttonName.Replace(" ", "", StringComparison.Ordinal).Split(',');
        if (pieces.Length < 2)
            return buttonName;

        var label = new StringBuilder();
        for (int i = 0; i < pieces.Length; i++)
        {
            if (i > 0)
                label.Append(", ");
            label.Append(MoveNameToAbbreviation(pieces[i]));
        }
        return label.ToString();
    }
}
