/*
 * Checks the mixer without playing a sound: decibels to gain, the group tree, the exposed
 * parameters and the errors for bad files. A group has its own level, and its effective gain is
 * the product of the gains from the master down to it. SetFloat moves one group through an exposed
 * name, and the groups below follow. The steps of the tree test build on one another, so their
 * order matters.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// An exposed name need not match its group: "volume" drives Master. The comment and the
    /// trailing comma also check that the parser accepts them.
    /// </summary>
    private const string GameMixer = """
        {
          // the shape the game's sound service expects
          "master": {
            "children": [
              { "name": "Music", "volume": -6 },
              { "name": "Fx", "children": [
                { "name": "MainFx", "children": [ { "name": "CharacterFx" }, { "name": "ItemFx", "volume": -20 } ] } ] },
              { "name": "Dialog" },
            ]
          },
          "exposed": { "volume": "Master", "MainFx": "MainFx" }
        }
        """;

    /// <summary>
    /// Gain is 10^(dB/20), so −20 gives 0.1 and −6 gives 0.5012. From −80 down it is exactly 0, not
    /// the tiny number the formula would give.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.5012f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6f, 1.9953f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void Decibels_become_gain(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 4);
        // Silence is left out of the way back, because −80 and −120 both give 0 and the level
        // cannot be recovered.
        if (gain > 0) Assert.Equal(db, AudioMixer.GainToDecibels(gain), 2);
    }

    [Fact]
    public void Gain_multiplies_down_the_tree_and_exposed_parameters_move_one_group()
    {
        var mixer = AudioMixer.Parse(GameMixer, "Game");
        var item = mixer.FindGroup("ItemFx");
        var character = mixer.FindGroup("CharacterFx");
        var dialog = mixer.FindGroup("Dialog");
        Assert.Equal("Master/Fx/MainFx/ItemFx", item.path);
        // ItemFx has −20 dB and the groups above it 0 dB, so the product is 1 × 1 × 1 × 0.1.
        Assert.Equal(0.1f, item.effectiveGain, 4);
        Assert.Equal(0.5012f, mixer.FindGroup("Music").effectiveGain, 4);

        Assert.True(mixer.SetFloat("MainFx", -6));
        // MainFx is the parent of ItemFx and CharacterFx, so both are scaled by 0.5012, while
        // Dialog sits on another branch.
        Assert.Equal(0.1f * 0.5012f, item.effectiveGain, 4);
        Assert.Equal(0.5012f, character.effectiveGain, 4);
        Assert.Equal(1f, dialog.effectiveGain, 4); // spoken lines go on through a pause of the effects

        Assert.True(mixer.SetFloat("volume", -6));
        // Master and MainFx now both stand at −6 dB, which gives about 0.2512.
        Assert.Equal(0.5012f * 0.5012f, character.effectiveGain, 4);
        Assert.True(mixer.GetFloat("volume", out float v));
        Assert.Equal(-6f, v);

        // −80 silences everything below; 0 brings it back exactly.
        mixer.SetFloat("volume", -80);
        Assert.All(mixer.groups, g => Assert.Equal(0f, g.effectiveGain));
        mixer.SetFloat("volume", 0);
        mixer.SetFloat("MainFx", 0);
        // Compared without a tolerance: gains are worked out from the current levels, so no
        // rounding error is left over from earlier changes.
        Assert.Equal(1f, character.effectiveGain);

        // Unknown parameters change nothing; levels stay within −80..20.
        Assert.False(mixer.SetFloat("Volume", -80));
        Assert.False(mixer.GetFloat("nothing", out _));
        Assert.Equal(1f, mixer.master.gain);
        mixer.SetFloat("MainFx", -200);
        Assert.True(mixer.GetFloat("MainFx", out v));
        Assert.Equal(AudioMixer.MinDecibels, v);
        mixer.SetFloat("MainFx", 50);
        mixer.GetFloat("MainFx", out v);
        Assert.Equal(AudioMixer.MaxDecibels, v);
    }

    /// <summary>
    /// The master may go without a name, but a child may not, and a name may occur only once in the
    /// tree. In the exposed case there is no group for the parameter to move.
    /// </summary>
    [Theory]
    [InlineData("{ \"master\": { \"childs\": [] } }", "group \"Master\": unknown member \"childs\"")]
    [InlineData("{ \"groups\": {} }", "unknown member \"groups\"")]
    [InlineData("{ \"master\": { \"children\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } }", "the group name \"A\" is used twice")]
    [InlineData("{ \"master\": { \"children\": [ { \"volume\": 0 } ] } }", "a child group has no \"name\"")]
    [InlineData("{ \"master\": { \"volume\": \"loud\" } }", "\"volume\" must be a number")]
    [InlineData("{ \"exposed\": { \"MainFx\": \"MainFx\" } }", "names the group \"MainFx\", which does not exist")]
    [InlineData("{ \"master\": ", "not valid JSON")]
    public void A_bad_mixer_file_names_the_file_and_the_fault(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioMixer.Parse(json, "Game", "audio/Game.mixer.json"));
        // The message opens with the path, not with the mixer name "Game".
        Assert.StartsWith("mixer 'audio/Game.mixer.json': ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
