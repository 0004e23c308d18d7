using System.Reflection;
using Korvo.Engine.Logging;

namespace Korvo.Engine.Tests.Logging;

/// <summary>
/// The file a log entry names comes from the map the build writes into the assembly (this one has it too), for
/// every shape of code the compiler turns into methods of its own: lambdas, iterators, async methods, nested and
/// generic types, and the parts of a type split over two files.
/// </summary>
public sealed class SourceFilesTests
{
    private const string THIS_FILE = "SourceFilesTests.cs";
    private const string SECOND_PART = "SourceFilesTests.Part.cs";

    public static TheoryData<string, string, string> Callers => new()
    {
        { "a method", THIS_FILE, nameof(SplitFixture.InFirstPart) },
        { "a lambda", THIS_FILE, nameof(SplitFixture.LambdaInFirstPart) },
        { "an iterator", THIS_FILE, nameof(SplitFixture.IteratorInFirstPart) },
        { "an async method", THIS_FILE, nameof(SplitFixture.AsyncInFirstPart) },
        { "a nested generic type", THIS_FILE, nameof(SplitFixture.Nested<int>.InNestedGeneric) },
        { "the second part's method", SECOND_PART, nameof(SplitFixture.InSecondPart) },
        { "the second part's lambda", SECOND_PART, nameof(SplitFixture.LambdaInSecondPart) },
        { "the second part's property", SECOND_PART, "get_" + nameof(SplitFixture.PropertyInSecondPart) },
        { "the second part's constructor", SECOND_PART, ".ctor" },
    };

    [Theory]
    [MemberData(nameof(Callers))]
    public async Task Entries_name_the_file_and_member_of_the_code_that_logged(string caller, string file, string member)
    {
        var facility = new LogFacility(new ConsoleLogWriter(new StringWriter(), new StringWriter()));
        var channel = new LogChannel(facility, "Test");
        var fixture = new SplitFixture(channel, log: caller == "the second part's constructor");

        switch (caller)
        {
            case "a method": fixture.InFirstPart(); break;
            case "a lambda": fixture.LambdaInFirstPart(); break;
            case "an iterator": foreach (var _ in fixture.IteratorInFirstPart()) { } break;
            case "an async method": await fixture.AsyncInFirstPart(); break;
            case "a nested generic type": new SplitFixture.Nested<int>(channel).InNestedGeneric(); break;
            case "the second part's method": fixture.InSecondPart(); break;
            case "the second part's lambda": fixture.LambdaInSecondPart(); break;
            case "the second part's property": _ = fixture.PropertyInSecondPart; break;
        }

        var entry = Assert.Single(facility.GetCollected());
        // From the map itself, not from the debug symbols that would stand in for a gap in it.
        Assert.Equal(file, Path.GetFileName(SourceFiles.Find(SplitFixture.LastLogged!, member)));
        Assert.Equal(file, Path.GetFileName(entry.SourceFile));
        Assert.True(Path.IsPathRooted(entry.SourceFile), entry.SourceFile);
        Assert.Equal(member, entry.Method);
    }

    [Fact]
    public void The_map_answers_for_this_assembly_and_not_for_one_built_without_it()
    {
        var here = MethodBase.GetCurrentMethod()!;
        Assert.Equal(THIS_FILE, Path.GetFileName(SourceFiles.Find(here, here.Name)));
        // The test framework carries no map: its entries fall back to the debug symbols.
        Assert.Null(SourceFiles.Find(typeof(FactAttribute).GetConstructor(Type.EmptyTypes)!, ".ctor"));
    }
}

/// <summary>A type whose parts lie in two files; the second part is in SourceFilesTests.Part.cs.</summary>
internal sealed partial class SplitFixture
{
    private readonly LogChannel _channel;

    /// <summary>The method the compiler made of the code that logged last (a lambda's, an iterator's own).</summary>
    public static MethodBase? LastLogged;

    public void InFirstPart()
    {
        LastLogged = MethodBase.GetCurrentMethod();
        _channel.Log("first part");
    }

    public void LambdaInFirstPart()
    {
        Action log = () =>
        {
            LastLogged = MethodBase.GetCurrentMethod();
            _channel.Log("lambda");
        };
        log();
    }

    public IEnumerable<int> IteratorInFirstPart()
    {
        yield return 1;
        LastLogged = MethodBase.GetCurrentMethod();
        _channel.Log("iterator");
    }

    public async Task AsyncInFirstPart()
    {
        await Task.Yield();
        LastLogged = MethodBase.GetCurrentMethod();
        _channel.Log("async");
    }

    public sealed class Nested<T>(LogChannel channel)
    {
        public void InNestedGeneric()
        {
            LastLogged = MethodBase.GetCurrentMethod();
            channel.Log("nested " + typeof(T).Name);
        }
    }
}
