/*
 * Prepares the state the catalogue tests run on: each test gets its own empty preferences,
 * installed after the base constructor has reset the app's statics.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Platform;
using Korvo.Tests.Support;

namespace Korvo.Tests.Catalogue;

/// <summary>Installs in-memory preferences and offers small builders for catalogue records.</summary>
public abstract class CatalogueTestBase : AppTestBase
{
    protected readonly MemoryPreferences Preferences = new();

    protected CatalogueTestBase()
    {
        string temp = Path.Combine(Path.GetTempPath(), "korvo-tests");
        AppRuntime.Install(Preferences, new ApplicationFacts("Korvo", "0.0.0", temp, temp));
    }

    /// <summary>
    /// The id serves as all three names, and the record skips the loader's checks.
    /// </summary>
    protected static MoveData Move(string id, int difficulty = 1) =>
        new MoveData().Setup(id, id, id, difficulty, "fighter1", "");

    protected static CategoryData Category(string name, params MoveData[] moves)
    {
        // Moves stay in the order given; nothing is sorted until SortMoves or the accessor's Setup
        // runs.
        CategoryData category = new CategoryData().Setup(name);
        category.moves.AddRange(moves);
        return category;
    }

    protected static string[] Ids(IEnumerable<MoveData> moves) => moves.Select(m => m.animationName).ToArray();
}
