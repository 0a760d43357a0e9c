/*
 * Proves that the fixtures turn a logged exception into a failed test, by adding components that
 * throw on purpose and expecting the exception to come out of Advance.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Game.Tests.Tutorial;
using Xunit.Sdk;

namespace Lanekeep.Game.Tests.Fixtures;

public class LoggedExceptionTests
{
    private sealed class Faulty : Component
    {
        protected override void OnFixedStep() => throw new InvalidOperationException("broken on purpose");
    }

    private sealed class FaultyLater : Component
    {
        /// <summary>
        /// Being async void, it throws after the await, when the activation call has already
        /// returned and can no longer catch it.
        /// </summary>
        protected override async void OnActivated()
        {
            await World.Tasks.Delay(50);
            throw new InvalidOperationException("broken later on purpose");
        }
    }

    [Fact]
    public void A_fixtures_battle_fails_the_test_where_its_log_reports_an_exception_from_a_moment_or_a_delayed_task()
    {
        var b = BattleFixture.Create();
        b.Lane.AddComponent(new Faulty());
        // 0.1 seconds are five frames of 0.02, enough for a fixed step to run.
        var failure = Assert.Throws<XunitException>(() => b.Advance(0.1));
        Assert.Contains("broken on purpose", failure.Message);

        var later = BattleFixture.Create();
        later.Lane.AddComponent(new FaultyLater());
        Assert.Throws<XunitException>(() => later.Advance(0.2));
    }

    [Fact]
    public void A_guide_screen_fails_the_test_the_same_way()
    {
        var f = new BattleGuideFixture();
        f.Row.AddComponent(new Faulty());
        Assert.Throws<XunitException>(() => f.Host.Advance(0.1));
    }
}
