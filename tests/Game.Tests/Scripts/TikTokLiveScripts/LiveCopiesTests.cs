/*
 * Tests that barbell and football copies are prepared in small batches per frame up to their caps,
 * and that a barbell can be spawned before preparation begins.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

[Collection(SharedLiveClientCollection.Name)]
public class LiveCopiesTests
{
    /// <summary>
    /// Counts active and inactive copies alike, recognised by the template's name with "(Clone)"
    /// appended.
    /// </summary>
    private static int Copies(LiveScene live, SceneObject template) =>
        live.Game.Run.Scene.RootObjects.Count(o => o.Name == template.Name + "(Clone)");

    [Fact]
    public void The_copies_for_the_gifts_are_made_a_few_a_frame_after_the_first_frame_until_both_caps_are_reached()
    {
        using var live = new LiveScene();
        var e = live.Emitter;
        Assert.Equal(0, Copies(live, e.barbell));
        Assert.Equal(0, Copies(live, e.ball));

        live.Game.Run.Step();
        Assert.Equal(HeartEmitter.CopiesPreparedPerFrame, Copies(live, e.barbell));
        Assert.Equal(HeartEmitter.CopiesPreparedPerFrame, Copies(live, e.ball));

        live.Game.Run.StepSeconds(1);
        Assert.Equal(e.maxBarbells, Copies(live, e.barbell));
        Assert.Equal(e.maxBalls, Copies(live, e.ball));
        // Prepared copies must wait inactive, or they would show up without a gift.
        Assert.DoesNotContain(live.Game.Run.Scene.RootObjects, o => o.ActiveSelf && (o.Name == e.barbell.Name + "(Clone)" || o.Name == e.ball.Name + "(Clone)"));
        Assert.Equal(1, live.Game.Run.LogLines.Count($"{GameLogLines.LiveCopiesPrepared}{e.maxBarbells} barbells and {e.maxBalls} footballs"));
    }

    [Fact]
    public void A_barbell_wanted_before_any_copy_is_made_ahead_still_falls()
    {
        using var live = new LiveScene();
        live.Emitter.SpawnBarbellPrivate();
        Assert.Equal(1, live.Emitter.liveBarbells);
        live.Game.Run.StepSeconds(1);
        // The barbell spawned early counts towards the cap: preparation tops the total up to
        // maxBarbells instead of adding a full set beside it.
        Assert.Equal(live.Emitter.maxBarbells, Copies(live, live.Emitter.barbell));
    }
}
