using System.Numerics;
using CoreScript.ActionZone;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.Tests.Core;

namespace Game.Tests.ActionZone;

/// <summary>
/// The boy's room run headless on the real content: missions set before the room starts, the boy
/// placed at an entry point, and helpers to walk him and tap zone icons.
/// </summary>
public sealed class RoomZones : Game.Tests.Story.StoryScene
{
    /// <summary>Boots the game, marks <paramref name="done"/> done and opens the room at <paramref name="entry"/>.</summary>
    public RoomZones(ScenePos entry, params MissionName[] done)
        : base(ScenesList.NirvakRoom, entry, done, Array.Empty<MissionName>()) { }

    /// <summary>The same, with <paramref name="listed"/> handed out on the tablet (assigned) before the room starts.</summary>
    public RoomZones(ScenePos entry, MissionName[] done, MissionName[] listed)
        : base(ScenesList.NirvakRoom, entry, done, listed) { }

    public SelectedTarget Icon(string zone) => Zone(zone).selectedTarget;
    public AudioSource Voice => SoundManagerData.Instance.dialogSource;

    /// <summary>A short silent spoken line.</summary>
    public static AudioData Line(string name) => new() { audioClip = new AudioClip(name, new float[22050], 1, 44100) };
}
