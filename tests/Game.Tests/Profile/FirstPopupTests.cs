/*
 * Plays the first-run popup, where a new player gives a name and picks an age from a carousel of
 * cards. Each test boots a ProfileWorld, drives the popup by taps, typing or direct calls, waits
 * for it to settle, and then reads the saved preferences, the game status and what is on screen.
 * Values that must exist before the popup opens are saved ahead of Boot. ProfileRules.CleanName is
 * also tested on its own, because it decides what part of a typed name is kept.
 */
using CoreScript.Hud.Profile;
using CoreScript.Managers;
using CoreScript.Network;
using Engine;
using Engine.Animation;
using Engine.Prefs;

namespace Game.Tests.Profile;

public sealed class FirstPopupTests : IDisposable
{
    private const string Popup = "FirstPopup/Canvas";
    private const string Panel = "FirstPopup/Canvas/Panel";
    private readonly ProfileWorld _w = new();
    public void Dispose() => _w.Dispose();

    private FirstPopup Carousel => _w.Get<FirstPopup>("FirstPopup");

    [Fact]
    public void A_Persian_name_and_an_age_are_stored_the_difficulty_follows_at_the_next_scene_and_the_popup_never_returns()
    {
        _w.Boot();
        Assert.Equal(GameStatus.FirstPopup, _w.Status.StatusOfGame);
        Assert.True(_w.Shown(Popup));
        Assert.False(_w.Shown("MainMenu/Canvas"));
        // The carousel opens on age 10, and the ages expected further down are counted from here:
        // two taps on Right give 12.
        Assert.Equal(10, Carousel.contentButton[Carousel.indexNow].age);

        _w.TypeInto(Panel + "/NameField", "سارا");
        _w.Tap(Panel + "/Right");
        _w.Tap(Panel + "/Right");
        _w.Tap(Panel + "/Confirm");
        _w.Host.Wait(1);

        Assert.Equal("سارا", PlayerPrefsManager.GetName());
        Assert.Equal(12, PlayerPrefsManager.GetAge());
        Assert.True(PlayerPrefsManager.GetFirstInformationStatus());
        // The whole record is compared, so the field order and the unquoted age are part of what
        // is checked.
        Assert.Equal($"{{\"userName\":\"سارا\",\"userAge\":12,\"deviceId\":\"{Engine.Device.DeviceServices.Current.DeviceId}\"}}",
            PlayerPrefs.GetString(PlayerPrefsManager.DetailKey, ""));
        Assert.Equal(GameStatus.MainMenu, _w.Status.StatusOfGame);
        Assert.False(_w.Shown(Popup));
        Assert.True(_w.Shown("MainMenu/Canvas"));

        // The age of 10 at start played normal; the new age counts from the next scene load on.
        Assert.Equal(DifficultyOfGame.Normal, _w.Status.GameDifficulty);
        Runtime.Current.Scenes.LoadSceneAsync(nameof(ScenesList.NirvakRoom));
        // The scene load is asynchronous, so a few frames must run before the new difficulty can
        // be read.
        _w.Host.Step(3);
        Assert.Equal(DifficultyOfGame.Hard, _w.Status.GameDifficulty);

        // The restart keeps the data folder, so the saved first-run flag is what sends this boot
        // straight to the main menu.
        _w.Restart();
        Assert.Equal(GameStatus.MainMenu, _w.Status.StatusOfGame);
        Assert.False(_w.Shown(Popup));
        Assert.True(_w.Shown("MainMenu/Canvas"));
        Assert.Equal("سارا", PlayerPrefsManager.GetName());
    }

    /// <summary>
    /// The last case has seven characters but only one letter once the spaces are trimmed, so the
    /// length must be judged after trimming.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("   ن   ")]
    public void Confirm_with_a_name_under_three_letters_points_at_the_field_and_stores_nothing(string typed)
    {
        _w.Boot();
        var sent = 0;
        // Counts announcements, to show that a refused name is not even sent to the listener that
        // stores it.
        UserInformationEvent.Load().sendInformation.AddListener(() => sent++);
        if (typed.Length > 0) _w.TypeInto(Panel + "/NameField", typed);
        _w.Tap(Panel + "/Confirm");
        // The pointing animation is checked right after the tap, before the one-second wait gives
        // it time to move on.
        Assert.True(_w.Get<Animator>("FirstPopup/Canvas/Panel").IsInState(FirstPopup.NameFieldState));
        _w.Host.Wait(1);

        Assert.Equal(GameStatus.FirstPopup, _w.Status.StatusOfGame);
        Assert.True(_w.Shown(Popup));
        Assert.False(PlayerPrefsManager.GetFirstInformationStatus());
        // HasKey tells a key that was never written from one holding a default, which the getters
        // could not.
        Assert.False(PlayerPrefs.HasKey(PlayerPrefsManager.NameKey));
        Assert.False(PlayerPrefs.HasKey(PlayerPrefsManager.AgeKey));
        Assert.Equal(0, sent);
    }

    /// <summary>
    /// With no saved name, or one of only two letters, Skip stores the new-user name; a saved name
    /// of three letters is long enough to be kept.
    /// </summary>
    [Theory]
    [InlineData(null, ProfileRules.NewUserName)]
    [InlineData("ab", ProfileRules.NewUserName)]
    [InlineData("رضا", "رضا")]
    public void Skip_takes_the_selected_age_and_keeps_a_saved_name(string saved, string expected)
    {
        if (saved != null)
        {
            // A name from an earlier run whose first-run information was never completed.
            PlayerPrefsManager.SetName(saved);
        }
        _w.Boot();
        _w.Tap(Panel + "/Left");
        _w.Tap(Panel + "/Skip");
        _w.Host.Wait(1);

        Assert.Equal(expected, PlayerPrefsManager.GetName());
        // One tap on Left from the starting age of 10 gives 9.
        Assert.Equal(9, PlayerPrefsManager.GetAge());
        Assert.True(PlayerPrefsManager.GetFirstInformationStatus());
        Assert.Contains($"\"userName\":\"{expected}\",\"userAge\":9", PlayerPrefs.GetString(PlayerPrefsManager.DetailKey, ""));
        Assert.Equal(GameStatus.MainMenu, _w.Status.StatusOfGame);
        Assert.False(_w.Shown(Popup));
    }

    [Fact]
    public void The_carousel_stops_at_both_ends_and_settles_on_the_selected_card()
    {
        _w.Boot();
        var popup = Carousel;
        int last = popup.contentButton.Length - 1;
        // Three presses more than the last index overshoot the end from any starting card, so the
        // index has to be clamped.
        for (int i = 0; i < last + 3; i++) popup.IncreaseAge();
        Assert.Equal(last, popup.indexNow);
        _w.Host.Wait(3);
        Assert.False(popup.move);
        // The content slides left by distanceX for each card, so the last card rests at minus last
        // times distanceX and the first one at 0.
        Assert.Equal(popup.distanceX * -last, popup.content.transform.localPosition.X, 3);
        var end = popup.contentButton[last];
        Assert.Equal(popup.increasedSize, end.transform.localScale.X, 2);
        Assert.Equal(end.onSprite, end.icon.sprite);
        // A card that is not selected fades to half opacity, seen here on the neighbour of the
        // last card.
        Assert.Equal(0.5f, popup.contentButton[last - 1].icon.color.A, 3);

        for (int i = 0; i < last + 3; i++) popup.DecreaseAge();
        Assert.Equal(0, popup.indexNow);
        _w.Host.Wait(3);
        Assert.Equal(0f, popup.content.transform.localPosition.X, 3);
        Assert.Equal(4, popup.contentButton[0].age);
    }

    /// <summary>
    /// The 36 letters of the third case are cut to 30, ending at D. In the fourth, 29 letters are
    /// followed by an emoji that takes two chars; a cut at 30 would split it, so it is dropped
    /// whole and 29 remain.
    /// </summary>
    [Theory]
    [InlineData("  سارا  ", "سارا")]
    [InlineData("سا\nرا", "سارا")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJ", "abcdefghijklmnopqrstuvwxyzABCD")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABC\U0001F600", "abcdefghijklmnopqrstuvwxyzABC")]
    public void Names_are_trimmed_and_cut_to_thirty_characters_without_splitting_a_letter(string typed, string kept)
    {
        Assert.Equal(kept, ProfileRules.CleanName(typed));
    }

    [Fact]
    public void A_long_typed_name_is_stored_at_most_thirty_characters_long()
    {
        _w.Boot();
        // Types 45 letters through the real field, so the limit is checked on the way to storage
        // and not only in CleanName.
        _w.TypeInto(Panel + "/NameField", new string('س', 45));
        _w.Tap(Panel + "/Confirm");
        _w.Host.Wait(1);
        Assert.Equal(new string('س', ProfileRules.MaxNameLength), PlayerPrefsManager.GetName());
    }
}
