/*
 * Turns paper sheets and day/night flips in a scene registered with the real interaction manager,
 * and checks the order in which things happen. The constructor listens to two static events: one
 * counts global uses, the other notes each day/night change together with what was visible at that
 * moment. Turns are read from animator parameters rather than from pictures: a lasting flag for
 * the first flip and one trigger for each direction after it. Reading them clears the triggers, so
 * each reading covers only what happened since the last.
 */
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Rendering;
using Vesperin.Interactions;
using Vesperin.Presentation;
using Vesperin.Tests.Support;
using DayNight = Vesperin.Interactions.DayNightFlipInteraction.DayNightEnum;

namespace Vesperin.Tests.Interactions;

/// <summary>Paper flips with companions and day/night flips, in a scene announced to the real interaction manager.</summary>
public sealed class FlipTests : IDisposable
{
    private readonly TestGame _game;
    private readonly List<string> _heard = [];
    private int _global;

    public FlipTests()
    {
        _game = InteractionScene.Play("FlipGame");
        InteractionBase.OnInteractGlobal += () => _global++;
        // Samples NightLook while the event is being raised, which reveals whether listeners are
        // told before or after the visuals swap.
        DayNightFlipInteraction.OnDayNightChange += time => _heard.Add(time + (Get<VisualObject>("NightLook").IsVisible ? " night shown" : " night hidden"));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>What a paper animator holds, consuming the triggers it reports so each flip reads afresh.</summary>
    public static string Parameters(Animator animator)
    {
        // The flag is kept while the triggers are cleared below. A sheet turned twice therefore
        // reads "first=True BtoA", even if the first turn was read in between.
        string text = $"first={animator.GetBool(PaperFlipInteraction.ANIMATOR_FIRSTFLIP_PARAM)}"
            + (animator.IsTriggerSet(PaperFlipInteraction.ANIMATOR_FLIPATOB_PARAM) ? " AtoB" : "")
            + (animator.IsTriggerSet(PaperFlipInteraction.ANIMATOR_FLIPBTOA_PARAM) ? " BtoA" : "");
        animator.ResetTrigger(PaperFlipInteraction.ANIMATOR_FLIPATOB_PARAM);
        animator.ResetTrigger(PaperFlipInteraction.ANIMATOR_FLIPBTOA_PARAM);
        return text;
    }

    /// <summary>
    /// Tries Level first and then its child Closed, so tests can name an object without knowing
    /// which of the two holds it.
    /// </summary>
    private GameObject Find(string name) => _game.Runtime.Scenes.Find("Level/" + name) ?? _game.Runtime.Scenes.Find("Level/Closed/" + name)!;

    private T Get<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    private string Parameters(string name) => Parameters(Get<Animator>(name));

    private string SpriteOf(string name) => Get<SpriteRenderer>(name).Sprite!.AssetPath;

    [Fact]
    public void A_sheet_turns_first_then_back_and_forth_with_its_companions_turning_the_same_way_just_before_it()
    {
        var sheet = Find("Sheet");
        var steps = new List<string>();
        for (int tap = 0; tap < 3; tap++)
        {
            _game.Host.Tap(_game.Runtime.LocateOnScreen(sheet)!.Value);
            _game.RunFrames(8);
            steps.Add($"{Parameters("Sheet")} | {Parameters("Companion")} | {Parameters("ProbeCompanion")} | global {_global}");
        }

        // The first turn sets only the flag, the second goes B to A and the third A to B. The
        // global count runs one behind the taps: 0, 1, 2.
        Assert.Equal(
        [
            "first=True | first=True | first=True | global 0",
            "first=True BtoA | first=True BtoA | first=True BtoA | global 1",
            "first=True AtoB | first=True AtoB | first=True AtoB | global 2",
        ], steps);
        // Each time a companion turned, the sheet's own parameters were still as the previous tap left them.
        Assert.Equal(["first=False", "first=True", "first=True"], ProbeProxyFlip.SheetAtTurn);
    }

    [Fact]
    public void A_new_registration_returns_the_sheet_and_its_companions_to_before_the_first_flip()
    {
        var sheet = Get<PaperFlipInteraction>("Sheet");
        sheet.Click();
        Assert.True(_game.Runtime.Audio.IsPlaying("Click"));
        // FirstFlip is true until the sheet has been turned, so one click must make both values
        // false.
        Assert.False(sheet.FirstFlip || sheet.SideAVisible);

        // Initialising again has to reset the companions too, or sheet and companion would turn in
        // different directions from then on.
        sheet.Init_Interaction();

        Assert.True(sheet.FirstFlip && sheet.SideAVisible);
        Assert.True(Get<ProxyFlip>("Companion").FirstFlip);
        Assert.True(Get<Animator>("Companion").KeepStateOnDisable);
    }

    [Fact]
    public void Tapping_a_companion_does_nothing()
    {
        Get<ProxyFlip>("Companion").Click();

        // Companions are turned by their sheet, so neither the animator nor the first-flip state
        // may react to a tap of their own.
        Assert.Equal("first=False", Parameters("Companion"));
        Assert.True(Get<ProxyFlip>("Companion").FirstFlip);
    }

    [Fact]
    public void A_switched_off_sheet_ignores_taps()
    {
        var sheet = Get<PaperFlipInteraction>("Sheet");
        sheet.IsInteractionActive = false;

        sheet.Click();

        Assert.Equal("first=False", Parameters("Sheet"));
        // The companion is checked as well, because a tap that got through would turn it along
        // with the sheet.
        Assert.Equal("first=False", Parameters("Companion"));
        Assert.False(_game.Runtime.Audio.IsPlaying("Click"));
    }

    [Fact]
    public void A_day_night_flip_tells_every_registered_listener_before_swapping_its_visuals_and_ignores_taps_for_half_a_second()
    {
        var flip = Get<DayNightFlipInteraction>("DayNight");

        flip.Click();
        Assert.Equal(DayNight.Night, flip.CurrentTime);
        // "night hidden" shows the event came before the swap: right after the click NightLook is
        // visible.
        Assert.Equal(["Night night hidden"], _heard);
        Assert.False(Get<VisualObject>("DayLook").IsVisible);
        Assert.True(Get<VisualObject>("NightLook").IsVisible);
        // Registered while switched off, they follow all the same.
        Assert.Equal("Art/Fixture/Night", SpriteOf("Lamp"));
        Assert.Equal("Art/Fixture/Night", SpriteOf("Window"));
        Assert.Equal("first=True", Parameters("DayNight"));
        Assert.True(_game.Runtime.Audio.IsPlaying("Whoosh"));

        _game.Host.RunSeconds(0.4);
        // Only 0.4 s after the accepted tap, so neither the time of day nor the listeners may
        // change.
        flip.Click();
        Assert.Equal(DayNight.Night, flip.CurrentTime);
        Assert.Single(_heard);

        // Makes 0.55 s since the accepted tap but only 0.15 s since the ignored one, so an ignored
        // tap must not restart the wait.
        _game.Host.RunSeconds(0.15);
        flip.Click();
        Assert.Equal(DayNight.Day, flip.CurrentTime);
        Assert.Equal(["Night night hidden", "Day night shown"], _heard);
        Assert.True(Get<VisualObject>("DayLook").IsVisible);
        Assert.False(Get<VisualObject>("NightLook").IsVisible);
        Assert.Equal("Art/Fixture/Square", SpriteOf("Window"));
        Assert.Equal("first=True BtoA", Parameters("DayNight"));
        // Two accepted flips give one global use by this point, in line with the count running one
        // behind for the sheet.
        Assert.Equal(1, _global);
    }

    [Fact]
    public void A_switched_off_day_night_flip_still_turns_the_scene_without_animation_or_sound()
    {
        Get<DayNightFlipInteraction>("SwitchedOff").Click();

        // Unlike a switched-off sheet, this flip still announces the change and swaps the visuals;
        // only its animation and sound are left out.
        Assert.Equal(["Night night hidden"], _heard);
        Assert.True(Get<VisualObject>("NightLook").IsVisible);
        Assert.Equal("Art/Fixture/Night", SpriteOf("Lamp"));
        Assert.Equal("first=False", Parameters("SwitchedOff"));
        Assert.False(_game.Runtime.Audio.IsPlaying("Whoosh"));
    }

    [Fact]
    public void A_day_night_sprite_with_a_sprite_missing_is_reported_and_left_alone_and_a_withdrawn_one_stops_following()
    {
        Get<DayNightFlipInteraction>("DayNight").Click();
        // Listeners follow this same change to night, but Broken keeps its sprite and is named in
        // the log.
        Assert.Equal("Art/Fixture/Square", SpriteOf("Broken"));
        Assert.Contains(_game.Runtime.LogBook.Snapshot(), e => e.Message == "Object Not Set Correctly" && e.Context == "Broken");

        Vesperin.Levels.LoadingManager.NotifyObjectUnloaded(Find("Closed"));
        // Waits out the half second in which taps are ignored; otherwise the next click would do
        // nothing and the checks below would pass for the wrong reason.
        _game.Host.RunSeconds(0.6);
        Get<DayNightFlipInteraction>("DayNight").Click();

        // The second click turns the scene to day. A sprite still registered would be back on
        // Square, so staying on Night proves it was withdrawn.
        Assert.Equal("Art/Fixture/Night", SpriteOf("Window"));
        Assert.Equal("Art/Fixture/Night", SpriteOf("Lamp"));
        Assert.DoesNotContain(Get<DayNightSprite>("Window"), InteractionManager.Instance!.DayNightSprites);
    }
}
