/*
 * Checks three sets of data against one another: the shipped catalogue, the motion clips and
 * techniques.json, which maps a technique's name to the clip that shows it. The helper pieces
 * brings button names into the spelling of the abbreviation table, upper case without blanks, so
 * that they can serve as keys of that map. The clips and the map are loaded once and shared by the
 * tests, which only read them.
 */
using System.Text.Json;
using Korvo.Catalogue;
using Korvo.Engine.Animation;
using Korvo.Scenes;
using Korvo.Viewer;

namespace Korvo.Tests.Catalogue;

/// <summary>The catalogue against the clips: every move plays, every combination plays its pieces, every technique is shown.</summary>
public class MoveLibraryTests : CatalogueTestBase
{
    /// <summary>
    /// Static, because xUnit creates a new instance of the class for each test; an instance field
    /// would load the clips every time.
    /// </summary>
    private static readonly Lazy<MotionLibrary> _motions = new(ViewerRig.LoadShippedMotions);
    private static readonly Lazy<Dictionary<string, string>> _techniques = new(loadTechniques);
    /// <summary>
    /// Field initialisers run before the base constructors, so this load comes before the statics
    /// are reset and the preferences installed, and cannot rely on either.
    /// </summary>
    private readonly CategoriesAccessor _catalogue = CatalogueLoader.LoadShipped();

    /// <summary>
    /// A move listed in several categories would otherwise be checked once for each.
    /// </summary>
    private IEnumerable<MoveData> allMoves => _catalogue.Categories.SelectMany(c => c.moves).Distinct();

    /// <summary>
    /// "Jab, Hook (L)" gives JAB and HOOK(L).
    /// </summary>
    private static string[] pieces(MoveData move) => move.buttonName.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant().Split(',');

    private static bool isCombination(MoveData move) => pieces(move).Length > 1;

    private static Dictionary<string, string> loadTechniques()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "catalogue", "techniques.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        // Add throws on a repeated key, so a technique named twice in the file fails here and does
        // not silently replace the first.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject()) map.Add(p.Name, p.Value.GetString()!);
        return map;
    }

    [Fact]
    public void Every_move_plays_on_every_figure_it_names_and_a_partner_plays_its_own_side_in_step()
    {
        foreach (MoveData move in allMoves)
        {
            var clips = new Dictionary<AnimationModel, MotionClip>();
            foreach (AnimationModel model in move.animatedModels)
            {
                // The enum member's name selects the figure's controller, and the move's
                // animationName is the state looked up in it.
                AnimatorState? state = _motions.Value.CreateController(model.ToString()).Find(move.animationName);
                Assert.True(state is not null, $"{move.animationName}: no clip on {model}");
                clips[model] = state.Clip;
            }
            if (clips.TryGetValue(AnimationModel.FIGHTER1, out MotionClip? trainee) && clips.TryGetValue(AnimationModel.FIGHTER2, out MotionClip? partner))
            {
                // Compares the clip objects: one clip found for both figures would make them move
                // alike. Their lengths must match so that the two sides stay in step.
                Assert.True(trainee != partner, $"{move.animationName}: the partner would copy the trainee instead of playing the other side");
                Assert.Equal(trainee.Length, partner.Length);
            }
        }
    }

    [Fact]
    public void Every_technique_is_a_name_of_the_abbreviation_table_shown_by_a_clip()
    {
        foreach ((string name, string clip) in _techniques.Value)
        {
            // Together with the reverse check further down, this keeps the map and the table at
            // exactly the same names.
            Assert.True(Abbreviations.Names.Contains(name), $"{name} is not a name of the abbreviation table");
            Assert.True(_motions.Value.TryGetClip(clip, out _), $"{name}: no clip '{clip}'");
        }
    }

    [Fact]
    public void A_combination_plays_the_clips_of_its_pieces_in_the_order_its_button_names_them()
    {
        MoveData[] combinations = allMoves.Where(isCombination).ToArray();
        // Without this an empty selection would skip the loop and pass.
        Assert.NotEmpty(combinations);
        foreach (MoveData move in combinations)
        {
            string[] named = pieces(move);
            foreach (string piece in named)
                Assert.True(_techniques.Value.ContainsKey(piece), $"{move.animationName}: no clip shows the piece {piece}");
            // SequenceParts is null for a clip that is not put together from others. For "Jab,
            // Cross" it must list the clips of JAB and CROSS, in that order.
            IReadOnlyList<string>? parts = _motions.Value[move.animationName].SequenceParts;
            Assert.True(parts is not null, $"{move.animationName}: a combination's clip should be the sequence of its pieces");
            Assert.Equal(named.Select(p => _techniques.Value[p]), parts);
        }
    }

    [Fact]
    public void Every_name_of_the_abbreviation_table_is_shown_by_a_technique_clip()
    {
        // Collects the missing names first, so that one failure lists them all in a fixed order.
        string[] missing = Abbreviations.Names.Where(n => !_techniques.Value.ContainsKey(n)).Order(StringComparer.Ordinal).ToArray();
        Assert.True(missing.Length == 0, "no clip shows " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_technique_is_reachable_from_a_move_of_the_catalogue()
    {
        // Holds two kinds of entry: clip names as they are, and pieces of combinations under the
        // prefix "piece:", which keeps a piece's name from passing for a clip's.
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (MoveData move in allMoves)
        {
            shown.Add(move.animationName);
            if (isCombination(move))
                foreach (string piece in pieces(move))
                    shown.Add("piece:" + piece);
        }
        // A technique counts as reachable if its clip is a move of its own or its name is a piece
        // of some combination.
        foreach ((string name, string clip) in _techniques.Value)
            Assert.True(shown.Contains(clip) || shown.Contains("piece:" + name), $"{name} ({clip}) is neither a move nor a piece of a combination");
    }
}
