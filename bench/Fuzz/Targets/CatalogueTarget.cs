using Korvo.Catalogue;

namespace Korvo.Fuzz;

/// <summary>The move catalogue: a damaged one is refused with a message, never with another exception.</summary>
public sealed class CatalogueTarget : FuzzTarget
{
    public override string Name => "catalogue";
    public override IReadOnlyList<string> Seeds => ["assets/catalogue/catalogue.json"];
    public override int MaxInput => 256 * 1024;
    public override IReadOnlyList<string> Tokens =>
        ["{", "}", "[", "]", "\"", ":", ",", "null", "true", "0", "-1", "99999999999", "1.5", "\"\\ud800\"", "\"moves\":", "\"name\":", "\"difficulty\":", "\"categories\":"];

    public override void Run(byte[] input)
    {
        try { CatalogueLoader.Parse(Text(input), "catalogue.json"); }
        catch (CatalogueException) { }
    }
}
