/*
 * Calls interactions directly, without pointer input, and checks the behaviour they share: sounds,
 * following the time of day, clicks, proxies and resetting. Each test takes prepared objects from
 * a freshly booted scene by name, and their settings decide the outcome. Results are read from the
 * audio, the sprites, the visuals and the log. Only the activation animation needs time to be run;
 * the other effects are checked straight after the call.
 */
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Rendering;
using Vesperin.Interactions;
using Vesperin.Tests.Support;
using DayNight = Vesperin.Interactions.DayNightFlipInteraction.DayNightEnum;

namespace Vesperin.Tests.Interactions;

/// <summary>The interaction base and the simple interactions, called as the interaction manager calls them.</summary>
public sealed class InteractionBaseTests : IDisposable
{
    private readonly TestGame _game;

    public InteractionBaseTests()
    {
        _game = InteractionScene.Boot("InteractionGame");
    }

    public void Dispose() => _game.Dispose();

    private GameObject Find(string name) => _game.Runtime.Scenes.Find(name)!;

    private T Get<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    private bool Playing(string sound) => _game.Runtime.Audio.IsPlaying(sound);

    /// <summary>
    /// Counts errors whose text matches exactly, so a test can demand one report per call and not
    /// just any report.
    /// </summary>
    private int Errors(string message) => _game.Runtime.LogBook.Snapshot().Count(e => e.Level == LogLevel.Error && e.Message == message);

    [Fact]
    public void The_negative_sound_plays_only_when_one_is_set_and_the_positive_one_then_plays_nothing()
    {
        var negative = Get<InteractionBase>("Negative");

        // The positive call comes first: once Whoosh is playing, silence could no longer be shown.
        negative.PlayPositiveUseAudio();
        Assert.False(Playing("Whoosh"));
        negative.PlayNegativeUseAudio();
        Assert.True(Playing("Whoosh"));

        Get<InteractionBase>("Plain").PlayNegativeUseAudio();
        Assert.False(Playing("Click"));
    }

    public static TheoryData<string, DayNight, string> DayNightCases => new()
    {
        { "DayNight", DayNight.Night, "Art/Fixture/Night" },
        { "DayNight", DayNight.Day, "Art/Fixture/Square" },
        // Not following the time of day: no swap, though both sprites are set.
        { "NotDayNight", DayNight.Night, "Art/Fixture/Square" },
        // A sprite missing: reported, no swap.
        { "HalfSet", DayNight.Night, "Art/Fixture/Square" },
    };

    [Theory]
    [MemberData(nameof(DayNightCases))]
    public void A_registered_interaction_shows_the_sprite_of_the_announced_time_of_day(string name, DayNight time, string sprite)
    {
        // Night is announced first because DayNight starts on Square. Without it the Day case
        // would pass even if no swap ever happened.
        DayNightFlipInteraction.RaiseDayNightChange(DayNight.Night);
        DayNightFlipInteraction.RaiseDayNightChange(time);

        Assert.Equal(sprite, Get<SpriteRenderer>(name).Sprite!.AssetPath);
        // One check covers all the cases: the log entry must exist for HalfSet and must be absent
        // for the others.
        Assert.Equal(name == "HalfSet", _game.Runtime.LogBook.Snapshot().Any(e => e.Message == "Object Not Set Correctly" && e.Context == name));
    }

    [Fact]
    public void An_unregistered_interaction_no_longer_follows_the_time_of_day()
    {
        Get<InteractionBase>("DayNight").UnregisterCallbacks();

        DayNightFlipInteraction.RaiseDayNightChange(DayNight.Night);

        // The sprite it started with must remain, although the night sprite is set and worked
        // while it was registered.
        Assert.Equal("Art/Fixture/Square", Get<SpriteRenderer>("DayNight").Sprite!.AssetPath);
    }

    [Fact]
    public void An_optional_interaction_hides_during_its_animation_and_reappears_when_the_clip_reports_its_end()
    {
        var optional = Get<OptionalInteraction>("Optional");
        var anim = Find("OptionalAnim");
        var look = Get<Vesperin.Presentation.VisualObject>("Look");
        // The link that lets the clip's end event reach the interaction; it is already in place
        // before the first click.
        Assert.Same(optional, anim.GetComponent<ActivationAnimation>()!.Listener);

        optional.Click();

        Assert.True(anim.ActiveSelf);
        Assert.False(look.IsVisible);
        Assert.True(Playing("Click"));
        // The clip's own end event (at 0.5 s) deactivates it and shows the interaction again.
        _game.Host.RunSeconds(0.4);
        // At 0.4 s the clip is still running. The next 0.2 s carry it past its end at 0.5 s.
        Assert.True(anim.ActiveSelf);
        _game.Host.RunSeconds(0.2);
        Assert.False(anim.ActiveSelf);
        Assert.True(look.IsVisible);

        // Every tap replays it.
        optional.Click();
        Assert.True(anim.ActiveSelf);
        Assert.False(look.IsVisible);
    }

    [Fact]
    public void An_optional_interaction_without_an_animation_only_plays_its_sound()
    {
        var plain = Find("Plain");

        plain.GetComponent<OptionalInteraction>()!.Click();

        Assert.True(Playing("Whoosh"));
        // With no clip there is no end event to bring it back, so the interaction must not hide
        // itself.
        Assert.True(plain.ActiveSelf);
    }

    [Fact]
    public void A_proxy_forwards_a_click_and_then_announces_its_own_use()
    {
        var proxy = Get<InteractionProxy>("Proxy");
        var heard = new List<string>();
        // Looks at the linked interaction's sound while the proxy's event is raised: "on" means
        // the click was forwarded before the proxy announced its own use.
        proxy.OnInteraction += () => heard.Add("proxy used, linked sound " + (Playing("Whoosh") ? "on" : "off"));

        proxy.Click();

        Assert.Equal(["proxy used, linked sound on"], heard);
    }

    [Fact]
    public void A_proxy_without_a_link_reports_every_click_hover_and_unhover_and_does_nothing_else()
    {
        var lonely = Get<InteractionProxy>("LonelyProxy");
        int used = 0;
        lonely.OnInteraction += () => used++;

        lonely.Click();
        lonely.Hover();
        lonely.UnHover();

        // One error for each of the three calls, so a report made only once would fail.
        Assert.Equal(3, Errors("Interaction Proxy has no linked Interaction"));
        // The click had nothing to forward to, so the proxy must not announce a use either.
        Assert.Equal(0, used);
    }

    [Fact]
    public void A_reset_puts_the_object_back_where_it_was_initialised()
    {
        var plain = Get<InteractionBase>("Plain");
        // Vector3 is a value type, so this copy keeps the old position while the object is moved
        // below.
        var start = plain.Transform.Position;
        plain.Transform.Position += new System.Numerics.Vector3(3, 4, 0);

        // The reset has to undo the whole offset of (3, 4, 0), since the positions are compared
        // exactly.
        plain.Reset_Interaction();

        Assert.Equal(start, plain.Transform.Position);
    }
}
