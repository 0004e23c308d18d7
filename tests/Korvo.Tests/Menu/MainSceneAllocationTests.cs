using System.Numerics;
using Korvo.Catalogue;
using Korvo.Engine.UI;
using Korvo.Tests.Support;

namespace Korvo.Tests.Menu;

/// <summary>The main scene as a user leaves it, plays a move and scrolls: once warm, no frame allocates.</summary>
public sealed class MainSceneAllocationTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly SceneDriver _app;

    public MainSceneAllocationTests()
    {
        _app = new SceneDriver(_data.Path);
        // The first start's search builds the figures' finer meshes as it climbs: steady frames come after it.
        _app.SettleQualitySearch();
    }

    public void Dispose()
    {
        _app.Dispose();
        _data.Dispose();
    }

    private long allocatedOver(int frames, Action? beforeEachFrame = null) => SteadyAllocation.Bytes(() =>
    {
        for (var i = 0; i < frames; i++)
        {
            beforeEachFrame?.Invoke();
            _app.Step();
        }
    });

    private string firstCategory() => _app.App.Catalogue.Sections.First(s => s.categories.Count > 0).categories[0].name;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Idle_playing_and_scrolling_frames_allocate_nothing_once_warm(bool cachedPictures)
    {
        // The interface drawn directly, or its still parts from pictures as in a window.
        _app.Renderer.LayersEnabled = cachedPictures;
        // Idle at the top level, across several of the low-memory checks.
        _app.Wait(3);
        Assert.Equal(0, allocatedOver(600));

        // A move playing on its figures, loop after loop.
        var category = firstCategory();
        _app.Click(category + "_Button");
        _app.Wait(0.6);
        var move = MenuManager.instance!.MoveButtons[0].SceneObject.Name;
        _app.Click(move);
        _app.Wait(4);
        Assert.Equal(0, allocatedOver(600));
        Assert.True(_app.Game.FindObjectOfType<Korvo.Viewer.MultipleAnimatorsManager>()!.IsPlaying);

        // The list scrolled by the wheel over it, down and up again.
        _app.Back();
        _app.Wait(0.6);
        var list = _app.Find("ListView").GetRectTransform()!;
        Assert.True(list.TryGetScreenRect(out var area));
        _app.Game.Input.SetPointerPosition(new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2));
        var content = _app.Find("ButtonList").GetRectTransform()!;
        var frame = 0;
        var (lowest, highest) = (float.MaxValue, float.MinValue);
        void wheel()
        {
            _app.Game.Input.AddWheel(frame++ % 120 < 60 ? -1f : 1f);
            var y = content.AnchoredPosition.Y;
            (lowest, highest) = (MathF.Min(lowest, y), MathF.Max(highest, y));
        }
        for (var i = 0; i < 240; i++) { wheel(); _app.Step(); }
        Assert.Equal(0, allocatedOver(480, wheel));
        Assert.True(highest - lowest > 100f, $"The list moved only {highest - lowest} units.");
    }

    [Fact]
    public void The_menu_opening_and_closing_a_category_with_a_warm_pool_allocates_at_most_a_kilobyte_a_round()
    {
        // The largest category there is, and at least thirty moves, as the catalogue grows.
        var menu = MenuManager.instance!;
        var largest = _app.App.Catalogue.Categories.MaxBy(c => c.moves.Count)!;
        var category = new CategoryData().Setup(largest.name);
        for (var i = 0; i < Math.Max(30, largest.moves.Count); i++) category.moves.Add(largest.moves[i % largest.moves.Count]);
        void round(bool check = false)
        {
            menu.CategoryButtonClicked(category);
            _app.Wait(0.6);
            if (check) Assert.Equal(category.moves.Count, menu.MoveButtons.Count(b => b.SceneObject.ActiveInHierarchy));
            menu.BackButtonClicked();
            _app.Wait(0.6);
            if (check) Assert.Equal(MenuStates.TOPLEVEL, menu.CurrentMenuState);
        }
        round(check: true);
        round(check: true);
        const int ROUNDS = 10;
        var perRound = SteadyAllocation.BytesPerRun(() => round(), ROUNDS);
        Assert.True(perRound <= 1024, $"{perRound} bytes per round");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_workouts_list_the_builder_and_the_history_left_open_allocate_nothing_once_warm(bool cachedPictures)
    {
        _app.Renderer.LayersEnabled = cachedPictures;
        _app.Click("WorkoutsButton");
        _app.Wait(1);
        Assert.Equal(0, allocatedOver(300));
        _app.Click("NewWorkoutButton");
        _app.Wait(1);
        // Waiting in a field for the next letter, and with the steps list holding the keys.
        Assert.Equal(0, allocatedOver(300));
        _app.Click("Pick_jab");
        _app.PressKey(Engine.Input.Key.Tab);
        _app.PressKey(Engine.Input.Key.Tab);
        _app.Wait(1);
        Assert.Equal(0, allocatedOver(300));
        _app.Click("BuilderNameField");
        _app.Game.Input.AddTypedChar('A');
        _app.Step();
        Assert.True(_app.Game.FindObjectOfType<Korvo.Training.WorkoutBuilderPanel>()!.Save());
        _app.Wait(1);
        _app.Click("HistoryButton");
        _app.Wait(1);
        Assert.Equal(0, allocatedOver(300));
    }
}
