/*
 * Tests the settings popup: sound, studio links, the information board, and the player's name and
 * age. Each test marks the first run as complete, boots a ProfileWorld and opens the settings from
 * the main menu, then compares the controls with the saved preferences. Sound is checked both as
 * the mixer's decibel value and as the peak of samples really mixed. Link opening goes through the
 * static StudioLinks.OpenAddress delegate, which is swapped for a recorder during each test and
 * put back afterwards.
 */
using CoreScript.Hud.Profile;
using CoreScript.Hud.Settings;
using CoreScript.Managers;
using CoreScript.Network;
using CoreScript.Sound;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game.Tests.Profile;

public sealed class SettingsTests : IDisposable
{
    private const string Panel = "SettingMenu/Canvas/Panel";
    private readonly ProfileWorld _w = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real opener before it
    /// is replaced.
    /// </summary>
    private readonly Func<string, bool> _realOpener = StudioLinks.OpenAddress;
    private readonly List<string> _opened = new();

    public SettingsTests()
    {
        // Records the address and reports success, so a test can see what would have been opened
        // without starting a browser.
        StudioLinks.OpenAddress = address => { _opened.Add(address); return true; };
    }

    public void Dispose()
    {
        // The delegate is static and would otherwise leak into later tests; it is restored first,
        // so it comes back even if disposing the world throws.
        StudioLinks.OpenAddress = _realOpener;
        _w.Dispose();
    }

    /// <summary>
    /// The flag must be saved before Boot, or the first-run popup would come up instead of the main
    /// menu. With sound left null nothing is stored, and the game starts on its default setting.
    /// </summary>
    private void BootPastFirstRun(int? sound = null)
    {
        PlayerPrefsManager.SetFirstInformationStatus(true);
        if (sound.HasValue) PlayerPrefsManager.SetSoundStatus(sound.Value);
        _w.Boot();
    }

    private static float Volume()
    {
        Assert.True(SoundManagerData.Instance.audioMixer.GetFloat(SoundManagerData.VolumeParameter, out float db));
        return db;
    }

    /// <summary>The loudest sample of the mix while a tone plays on the effects channel.</summary>
    private static float Loudness()
    {
        var samples = new float[44100];
        // One second of a 440 Hz tone at half amplitude, so with the sound on the peak is far
        // above the 0.1 the tests ask for.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f);
        SoundManagerData.Instance.PlayFx(new AudioData { audioClip = new AudioClip("tone", samples, 1, 44100) }, 0f);
        Runtime.Current.Frame(1 / 60.0);
        // Two channels of 1024 frames each. The peak is read only after two blocks have been
        // mixed.
        var buffer = new float[2 * 1024];
        AudioSystem.Current.Engine.Mix(buffer, 1024);
        AudioSystem.Current.Engine.Mix(buffer, 1024);
        return buffer.Max(MathF.Abs);
    }

    [Fact]
    public void The_sound_buttons_mute_and_unmute_the_game_and_the_choice_survives_a_restart()
    {
        BootPastFirstRun();
        _w.OpenSettings();
        // The button shown is the one for the possible change: SoundOff while the sound is on,
        // SoundOn while it is muted.
        Assert.True(_w.Shown(Panel + "/SoundOff"));
        Assert.False(_w.Shown(Panel + "/SoundOn"));
        Assert.True(Loudness() > 0.1f);

        _w.Tap(Panel + "/SoundOff");
        Assert.Equal(0, PlayerPrefsManager.GetSoundStatus());
        Assert.Equal(SoundManagerData.SilentDecibels, Volume());
        Assert.True(SoundManagerData.Instance.GameMute);
        Assert.Equal(0f, Loudness());
        Assert.True(_w.Shown(Panel + "/SoundOn"));
        Assert.True(_w.Shown(Panel + "/SoundIcon/Cross"));

        _w.Restart();
        // Checked before the settings are opened, so the saved mute must have been applied by the
        // boot itself and not by the menu.
        Assert.Equal(SoundManagerData.SilentDecibels, Volume());
        Assert.Equal(0f, Loudness());
        _w.OpenSettings();
        Assert.True(_w.Shown(Panel + "/SoundOn"));
        Assert.False(_w.Shown(Panel + "/SoundOff"));

        // The speaker itself is a toggle.
        _w.Tap(Panel + "/SoundIcon");
        Assert.Equal(1, PlayerPrefsManager.GetSoundStatus());
        Assert.Equal(SoundManagerData.FullDecibels, Volume());
        Assert.True(Loudness() > 0.1f);
        _w.Tap(Panel + "/SoundIcon");
        Assert.Equal(0, PlayerPrefsManager.GetSoundStatus());
    }

    [Fact]
    public void Any_stored_value_but_zero_counts_as_on_and_the_off_button_turns_it_off()
    {
        BootPastFirstRun(sound: 2);
        Assert.Equal(SoundManagerData.FullDecibels, Volume());
        _w.OpenSettings();
        // Opening the menu must not change the volume when the stored value is neither 0 nor 1.
        Assert.Equal(SoundManagerData.FullDecibels, Volume());
        Assert.True(_w.Shown(Panel + "/SoundOff"));

        var menu = _w.Get<SettingMenu>("SettingMenu/Canvas");
        // SoundOff is the button on screen, so this one is pressed directly instead of tapped. The
        // sound already counts as on, and the stored 2 is left as it is.
        menu.soundOnButton.Press();
        Assert.Equal(2, PlayerPrefsManager.GetSoundStatus());
        _w.Tap(Panel + "/SoundOff");
        Assert.Equal(0, PlayerPrefsManager.GetSoundStatus());
        Assert.True(SoundManagerData.Instance.GameMute);
    }

    [Fact]
    public void Links_open_only_http_addresses_and_an_empty_or_other_link_switches_its_button_off()
    {
        var links = StudioLinks.Load();
        // The joined text is empty only when none of the three links has any, so the web site link
        // can serve as the empty case below.
        Assert.Equal("", links.telegram + links.instagram + links.webSite);
        // The links are changed on the loaded asset before the menu opens, because the menu takes
        // each button's state from them.
        links.telegram = "https://t.me/our-studio";
        links.instagram = "javascript:alert(1)";
        BootPastFirstRun();
        _w.OpenSettings();

        var menu = _w.Get<SettingMenu>("SettingMenu/Canvas");
        Assert.True(menu.telegramButton.interactable);
        Assert.False(menu.instagramButton.interactable);
        Assert.False(menu.webSiteButton.interactable);

        // A tap on a switched-off button must not reach the opener at all.
        _w.Tap(Panel + "/Instagram");
        _w.Tap(Panel + "/WebSite");
        Assert.Empty(_opened);
        _w.Tap(Panel + "/Telegram");
        Assert.Equal(new[] { "https://t.me/our-studio" }, _opened);

        // The list covers an empty address, other schemes, a missing scheme, and an https address
        // that is refused only for its trailing line break.
        foreach (var address in new[] { "", "file:///etc/passwd", "ftp://example.org", "mailto:a@b.c", "example.org", "https://a.org/\n" })
            Assert.False(StudioLinks.Open(address), address);
        Assert.Single(_opened);
    }

    [Fact]
    public void The_information_board_opens_and_closes_and_the_close_button_returns_to_the_main_menu()
    {
        BootPastFirstRun();
        _w.OpenSettings();
        // The main menu stays active behind the open settings, so only the popup itself has to
        // vanish on closing.
        Assert.True(_w.Shown("MainMenu/Canvas"));
        Assert.False(_w.Shown(Panel + "/InfoBoard"));
        _w.Tap(Panel + "/Info");
        Assert.True(_w.Shown(Panel + "/InfoBoard"));
        _w.Tap(Panel + "/InfoBoard/Ok");
        Assert.False(_w.Shown(Panel + "/InfoBoard"));

        _w.Tap(Panel + "/Close");
        _w.Host.Wait(0.8);
        Assert.Equal(GameStatus.MainMenu, _w.Status.StatusOfGame);
        Assert.False(_w.Shown("SettingMenu/Canvas"));
        Assert.True(_w.Shown("MainMenu/Canvas"));

        // Opened again, it pops up at full size.
        _w.OpenSettings();
        Assert.Equal(1f, _w.Find(Panel).transform.localScale.X, 2);
    }

    [Fact]
    public void The_name_and_age_in_the_settings_are_saved_and_rewrite_the_detail_record()
    {
        // Name and age are stored before the boot, so the controls must take their first values
        // from the preferences.
        PlayerPrefsManager.SetName("سارا");
        PlayerPrefsManager.SetAge(5);
        BootPastFirstRun();
        _w.OpenSettings();
        var field = _w.Get<InputField>(Panel + "/NameField");
        var age = _w.Get<UserAgeHandler>(Panel + "/Age");
        Assert.Equal("سارا", field.text);
        Assert.Equal("5", age.userAgeText.text);

        var announced = new List<int>();
        UserInformationEvent.Load().userAge.AddListener(announced.Add);
        _w.Tap(Panel + "/Age/Minus");
        // The lowest age is 4 and is shown as "-5", meaning under five, not as a negative number.
        Assert.Equal("-5", age.userAgeText.text);
        _w.Tap(Panel + "/Age/Minus");
        // The second tap finds the age already at its minimum; it stays at 4 but is announced
        // again.
        Assert.Equal(new[] { 4, 4 }, announced);
        Assert.Equal(4, PlayerPrefsManager.GetAge());
        // Fourteen steps up from 4 would reach 18, but the age stops at 16, which is shown as
        // "+15".
        for (int i = 0; i < 14; i++) age.Plus();
        Assert.Equal("+15", age.userAgeText.text);
        Assert.Equal(16, PlayerPrefsManager.GetAge());

        // A name too short is not saved; the field goes back to the stored one.
        field.text = "ab";
        // Raises the end-of-edit event by hand, since setting the text alone does not stand for a
        // finished edit.
        field.onEndEdit.Invoke(field.text);
        Assert.Equal("سارا", PlayerPrefsManager.GetName());
        Assert.Equal("سارا", field.text);

        field.text = "مریم";
        field.onEndEdit.Invoke(field.text);
        Assert.Equal("مریم", PlayerPrefsManager.GetName());
        // Only the name was edited, yet the record also holds the age of 16 reached above, so it
        // is rebuilt from both values.
        Assert.Contains("\"userName\":\"مریم\",\"userAge\":16", Engine.Prefs.PlayerPrefs.GetString(PlayerPrefsManager.DetailKey, ""));
    }
}
