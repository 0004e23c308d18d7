/*
 * Checks how catalogue JSON becomes linked move, category and section records, and how a broken
 * rule ends in a CatalogueException that names the file and the entry. The fixture helper joins
 * one valid move, category and section into a document; a test replaces the part it is about and
 * leaves the rest valid. Parse takes the text together with the file name to report, so these
 * tests need no disk. Load is tested separately on files in a temporary folder.
 */
using Korvo.Catalogue;

namespace Korvo.Tests.Catalogue;

public class CatalogueLoaderTests : CatalogueTestBase
{
    /// <summary>
    /// jabWith searches this text for exact fragments such as 'difficulty':1. Change a fragment
    /// here and the replacement finds nothing, so the row in Broken parses a valid document and
    /// fails because nothing is thrown.
    /// </summary>
    private const string JAB = "{'animationName':'jab','displayName':'Jab','buttonName':'Jab','difficulty':1,'hinttext':'<b>Snap</b> it.','models':'fighter1'}";
    /// <summary>
    /// The three constants hang together by name: this category lists the move jab, and the section
    /// lists Punches. Renaming one alone breaks every fixture that uses the defaults.
    /// </summary>
    private const string PUNCHES = "{'name':'Punches','moves':['jab']}";
    private const string BASICS = "{'sectionName':'Basics','categories':['Punches']}";

    // Fixtures are written with single quotes for readability.
    private static string fixture(string moves = JAB, string categories = PUNCHES, string sections = BASICS, string extra = "") =>
        $"{{'moves':[{moves}],'categories':[{categories}],'sections':[{sections}]{extra}}}".Replace('\'', '"');

    /// <summary>
    /// Fragments are given in single quotes, because fixture turns them into double quotes only
    /// after the replacement. Text that is not found leaves the move unchanged, without an error.
    /// </summary>
    private static string jabWith(string replace, string with) => JAB.Replace(replace, with, StringComparison.Ordinal);

    [Fact]
    public void Builds_the_records_with_one_record_per_move_shared_by_its_categories()
    {
        // The harder move stands first in Combos, and Combos is used by two sections, so that
        // sorting and sharing both show in the result.
        string json = fixture(
            moves: JAB + ",{'animationName':'jab_cross','displayName':'One-Two','buttonName':'Jab, Cross','difficulty':3,'hinttext':'','models':'fighter1,shadow1'}",
            categories: "{'name':'Combos','moves':['jab_cross','jab']},{'name':'Punches','moves':['jab']}",
            sections: "{'sectionName':'Basics','categories':['Punches','Combos']},{'sectionName':'Again','categories':['Combos']}");

        CategoriesAccessor accessor = CatalogueLoader.Parse(json, "catalogue.json");

        // The order is that of the categories list: Combos comes first although the first section
        // names Punches before it.
        Assert.Equal(["Combos", "Punches"], accessor.Categories.Select(c => c.name));
        Assert.Equal(["jab", "jab_cross"], Ids(accessor.Categories[0].moves)); // sorted by difficulty
        // Both categories must hold the same object, not two equal ones. Favorites compares
        // records by identity, so with a copy per category a favourite marked in one would not
        // count in the other.
        Assert.Same(accessor.Categories[0].moves[0], accessor.Categories[1].moves[0]);
        Assert.Equal(["Basics", "Again"], accessor.Sections.Select(s => s.sectionName));
        // Sections likewise point at the category records of the accessor and do not hold copies.
        Assert.Same(accessor.Categories[0], accessor.Sections[1].categories[0]);
        Assert.Equal("<b>Snap</b> it.", accessor.Categories[1].moves[0].hinttext);
    }

    [Fact]
    public void A_category_in_no_section_is_reported_but_loaded()
    {
        // No section names Orphans. Unlike a move in no category, which is an error, this must not
        // stop the load.
        string json = fixture(categories: PUNCHES + ",{'name':'Orphans','moves':['jab']}");

        CategoriesAccessor accessor = CatalogueLoader.Parse(json, "catalogue.json");

        Assert.Equal(["Punches", "Orphans"], accessor.Categories.Select(c => c.name));
    }

    public static TheoryData<string, string> Broken => new()
    {
        { fixture(moves: jabWith("fighter1", "fighter9")), "move \"jab\": unknown model name \"FIGHTER9\"" },
        { fixture(moves: jabWith("'fighter1'", "''")), "move \"jab\": unknown model name \"\"" },
        { fixture(moves: jabWith("'models'", "'hint':'x','models'")), "move \"jab\": unknown field \"hint\"" },
        { fixture(moves: jabWith("'models'", "'difficulty':2,'models'")), "move \"jab\": field \"difficulty\" given twice" },
        { fixture(categories: "{'name':'Punches','icon':'fist','moves':['jab']}"), "category \"Punches\": unknown field \"icon\"" },
        { fixture(sections: "{'sectionName':'Basics','title':'x','categories':['Punches']}"), "section \"Basics\": unknown field \"title\"" },
        { fixture(extra: ",'version':2"), "unknown field \"version\"" },
        { fixture(moves: jabWith("'animationName':'jab',", "")), "moves[0]: missing field \"animationName\"" },
        { fixture(moves: jabWith("'animationName':'jab'", "'animationName':''")), "moves[0]: \"animationName\" must not be empty" },
        { fixture(moves: jabWith("'animationName':'jab'", "'animationName':'lead hook'")), "move \"lead hook\": \"animationName\" may hold only letters, digits, \"_\" and \"-\"" },
        { fixture(moves: jabWith("'animationName':'jab'", "'animationName':'jab,cross'")), "move \"jab,cross\": \"animationName\" may hold only letters, digits, \"_\" and \"-\"" },
        { fixture(moves: JAB + "," + JAB), "move \"jab\": duplicate animationName" },
        { fixture(moves: jabWith("'displayName':'Jab',", "")), "move \"jab\": missing field \"displayName\"" },
        { fixture(moves: jabWith("'buttonName':'Jab'", "'buttonName':null")), "move \"jab\": \"buttonName\" must be a string" },
        { fixture(moves: jabWith("'difficulty':1", "'difficulty':1.5")), "move \"jab\": \"difficulty\" must be a whole number" },
        { fixture(moves: jabWith("'difficulty':1", "'difficulty':'2'")), "move \"jab\": \"difficulty\" must be a whole number" },
        { fixture(moves: jabWith("'difficulty':1", "'difficulty':-5")), "move \"jab\": \"difficulty\" must be 1 to 4, not -5" },
        { fixture(moves: jabWith("'difficulty':1", "'difficulty':0")), "move \"jab\": \"difficulty\" must be 1 to 4, not 0" },
        { fixture(moves: jabWith("'difficulty':1", "'difficulty':5")), "move \"jab\": \"difficulty\" must be 1 to 4, not 5" },
        { fixture(moves: jabWith("<b>Snap</b> it.", "\\ud800")), "holds text that is not valid Unicode (a lone surrogate \\u escape)" },
        { fixture(categories: "{'name':'Pun\\udc00ches','moves':['jab']}"), "holds text that is not valid Unicode (a lone surrogate \\u escape)" },
        { fixture(categories: PUNCHES + "," + PUNCHES), "category \"Punches\": duplicate name" },
        { fixture(categories: "{'moves':['jab']}"), "categories[0]: missing field \"name\"" },
        { fixture(categories: "{'name':'','moves':['jab']}"), "categories[0]: \"name\" must not be empty" },
        { fixture(categories: "{'name':'Punches','moves':['jab','jabb']}"), "category \"Punches\": unknown move \"jabb\"" },
        { fixture(categories: "{'name':'Punches','moves':['jab','jab']}"), "category \"Punches\": move \"jab\" listed twice" },
        { fixture(categories: "{'name':'Punches','moves':'jab'}"), "category \"Punches\": \"moves\" must be a list" },
        { fixture(categories: "{'name':'Punches','moves':[1]}"), "category \"Punches\": \"moves\" must hold only names (strings)" },
        { fixture(categories: "{'name':'Punches','moves':[]}"), "move \"jab\": listed in no category" },
        { fixture(sections: "{'sectionName':'Basics','categories':['Kicks']}"), "section \"Basics\": unknown category \"Kicks\"" },
        { fixture(sections: "{'sectionName':'','categories':['Punches']}"), "sections[0]: \"sectionName\" must not be empty" },
        { fixture(sections: "'Basics'"), "sections[0]: must be an object" },
        { "{'moves':[],'categories':[]}".Replace('\'', '"'), "missing field \"sections\"" },
        { "[]", "the top level must be an object" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_rule_names_the_file_and_the_entry(string json, string problem)
    {
        // Some rows break two rules, and the expected text fixes which one is reported. With the
        // move renamed to "lead hook", Punches also lists a jab that no longer exists, yet the
        // message is about the move's name.
        var ex = Assert.Throws<CatalogueException>(() => CatalogueLoader.Parse(json, "catalogue.json"));
        // The whole message is compared, so rewording one in the loader means changing its row as
        // well.
        Assert.Equal("catalogue.json: " + problem, ex.Message);
    }

    [Theory]
    [InlineData("{\n  \"moves\": [\n    ,\n  ]\n}", 3)]
    [InlineData("{\n  \"moves\": []\n  \"categories\": []\n}", 3)]
    [InlineData("", 1)]
    public void Invalid_json_is_reported_with_its_line(string json, int line)
    {
        var ex = Assert.Throws<CatalogueException>(() => CatalogueLoader.Parse(json, "catalogue.json"));
        // Only the start is compared; the detail after the line number is left open.
        Assert.StartsWith($"catalogue.json: invalid JSON at line {line}: ", ex.Message);
    }

    [Fact]
    public void Load_names_the_file_it_read()
    {
        // The folder gets a unique name, so two test runs on one machine do not meet in it.
        string folder = Directory.CreateTempSubdirectory("korvo-catalogue-").FullName;
        try
        {
            string path = Path.Combine(folder, "moves.json");
            File.WriteAllText(path, fixture(moves: jabWith("fighter1", "fighter3")));

            var broken = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(path));
            // The message carries the bare file name, without the folder.
            Assert.Equal("moves.json: move \"jab\": unknown model name \"FIGHTER3\"", broken.Message);

            // An unreadable file must give the same exception type as bad content, so a caller can
            // handle both with one catch.
            var missing = Assert.Throws<CatalogueException>(() => CatalogueLoader.Load(Path.Combine(folder, "absent.json")));
            Assert.StartsWith("absent.json: cannot be read: ", missing.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
