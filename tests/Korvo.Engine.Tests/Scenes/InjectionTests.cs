/*
 * Checks that AddComponent passes registered services to a component's private Construct method
 * before Awake, and that a failed injection leaves no component behind. NeedsClock keeps both the
 * clock it was given and the name it saw in Awake, which lets a test tell the order of the two.
 */
using Korvo.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Engine.Tests.Scenes;

public sealed class InjectionTests
{
    public sealed class Clock
    {
        public string Name => "clock";
    }

    private sealed class NeedsClock : Component
    {
        public Clock? Clock { get; private set; }
        public string? SeenAtAwake { get; private set; }

        // Called by the engine's injection step.
        private void Construct(Clock clock) => Clock = clock;

        /// <summary>
        /// Awake before Construct would leave null here, which the test's comparison catches.
        /// </summary>
        protected internal override void Awake() => SeenAtAwake = Clock?.Name;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConstructReceivesItsServicesBeforeAwake(bool objectActive)
    {
        var clock = new Clock();
        var game = new Game(services: new ServiceCollection().AddSingleton(clock).BuildServiceProvider());
        var obj = game.CreateObject("Thing");
        obj.SetActive(objectActive);

        var c = obj.AddComponent<NeedsClock>();
        // Holds even on the inactive object, whose Awake has not run yet: injection happens inside
        // AddComponent. For the active case the SetActive below changes nothing.
        Assert.Same(clock, c.Clock);
        obj.SetActive(true);
        Assert.Equal("clock", c.SeenAtAwake);
    }

    [Fact]
    public void AMissingRegistrationIsAClearErrorAndLeavesNoHalfBuiltComponent()
    {
        var game = new Game(services: new ServiceCollection().BuildServiceProvider());
        var obj = game.CreateObject("Thing");

        var e = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<NeedsClock>());
        Assert.Equal("NeedsClock.Construct needs a Clock, which is not registered.", e.Message);
        // The failed component must be absent from the object's list, from searches that include
        // inactive objects, and from the game's count.
        Assert.Empty(obj.Components);
        Assert.Null(game.FindObjectOfType<NeedsClock>(includeInactive: true));
        Assert.Equal(0, game.ComponentCount);
    }

    [Fact]
    public void InjectionWithoutServicesIsAClearError()
    {
        // No service provider at all gives a different message from a provider that lacks the
        // type.
        var obj = new Game().CreateObject("Thing");

        var e = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<NeedsClock>());
        Assert.Contains("NeedsClock needs injection but the engine has no services", e.Message);
        Assert.Empty(obj.Components);
    }
}
