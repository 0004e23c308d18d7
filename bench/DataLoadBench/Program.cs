using System.Diagnostics;
using System.Text;
using Korvo.Catalogue;
using Korvo.Viewer;

// How the start's data checks grow: the catalogue at 20,000 and 200,000 moves (the ratio is about 10
// when the loading is linear, 100 when it is quadratic), and the shipped clips loaded and checked
// against the shipped catalogue, as every start does.
var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [20_000, 200_000];

double? first = null;
foreach (var moves in sizes)
{
    var json = catalogue(moves);
    CatalogueLoader.Parse(catalogue(100), "warm-up.json");
    var clock = Stopwatch.StartNew();
    var loaded = CatalogueLoader.Parse(json, "catalogue.json");
    var ms = clock.Elapsed.TotalMilliseconds;
    first ??= ms;
    Console.WriteLine($"catalogue of {moves,7:N0} moves in {loaded.Categories.Count} categories: {ms,8:N1} ms"
        + $"  ({ms / first.Value * sizes[0] / moves:N2} × the first size's time per move)");
}

var assets = Path.Combine(AppContext.BaseDirectory, "assets");
var shipped = CatalogueLoader.Load(Path.Combine(assets, "catalogue", "catalogue.json"));
MoveClips.Load(Path.Combine(assets, "motion"), shipped, "catalogue.json");
const int runs = 5;
var total = Stopwatch.StartNew();
var clips = 0;
for (var i = 0; i < runs; i++) clips = MoveClips.Load(Path.Combine(assets, "motion"), shipped, "catalogue.json").Count;
Console.WriteLine($"shipped clips ({clips}) loaded and checked against the catalogue: {total.Elapsed.TotalMilliseconds / runs:N1} ms a start (warm)");

static string catalogue(int moves)
{
    var text = new StringBuilder("{\"moves\":[");
    for (var i = 0; i < moves; i++)
    {
        if (i > 0) text.Append(',');
        text.Append($"{{\"animationName\":\"m{i}\",\"displayName\":\"Move {i}\",\"buttonName\":\"Move {i}\",\"difficulty\":{1 + i % 4},\"hinttext\":\"\",\"models\":\"fighter1\"}}");
    }
    // Two categories: one holds every move (the large list), the other every tenth.
    text.Append("],\"categories\":[{\"name\":\"All\",\"moves\":[");
    for (var i = 0; i < moves; i++) text.Append(i > 0 ? "," : "").Append($"\"m{i}\"");
    text.Append("]},{\"name\":\"Some\",\"moves\":[");
    for (var i = 0; i < moves; i += 10) text.Append(i > 0 ? "," : "").Append($"\"m{i}\"");
    text.Append("]}],\"sections\":[{\"sectionName\":\"S\",\"categories\":[\"All\",\"Some\"]}]}");
    return text.ToString();
}
