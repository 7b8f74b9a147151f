using System.IO.Compression;
using CoreScript.Comics;
using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.Video;
using Game.Tests.Core;
using SkiaSharp;

namespace Game.Tests.Comics;

public sealed class ComicShowTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _loaded = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A clip bundle in the test folder holding the given clips: a real clip of that many seconds, or null for a damaged entry.</summary>
    private void UseClipBundle(params (string name, double? seconds)[] clips)
    {
        string path = Path.Combine(_world.Folder, "test-clips.zip");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            foreach (var (name, seconds) in clips)
            {
                using var entry = zip.CreateEntry(name + ".avi").Open();
                if (seconds == null) { entry.Write("RIFF....AVI garbage"u8); continue; }
                entry.Write(TinyClip(seconds.Value));
            }
        _world.Runtime.GetSystem<VideoSystem>().BundlePath = path;
    }

    private static byte[] TinyClip(double seconds)
    {
        var stream = new MemoryStream();
        using (var writer = new AviMjpegWriter(stream, 32, 18, 12, new ClipAudioFormat(22050, 2), leaveOpen: true))
        using (var frame = new SKBitmap(32, 18))
        {
            int frames = (int)Math.Round(seconds * 12);
            writer.WriteAudio(new short[(int)(seconds * 22050) * 2]);
            for (int i = 0; i < frames; i++)
            {
                frame.Erase(new SKColor((byte)(i * 20), 120, 200));
                writer.WriteFrame(frame);
            }
            writer.Finish();
        }
        return stream.ToArray();
    }

    /// <summary>Boots the game, stores the comic and the scene after it, and opens the comic scene.</summary>
    private ComicShow OpenComic(ComicList comic, ScenesList next)
    {
        _world.BootMainMenu();
        // As the main menu's buttons do before they leave: the menu canvas hides with the next status.
        _world.Runtime.Content.Load<CoreScript.Hud.ChangeSceneData>(CoreScript.Hud.ChangeSceneData.SceneDataPath).lastMenuStatus.Invoke(true);
        PlayerPrefsManager.SetNextComic(comic);
        PlayerPrefsManager.SetNextScene(next);
        _world.Runtime.Scenes.sceneLoaded += s => _loaded.Add(s.name);
        CoreScript.Scene.AssetLoader.RequestScene((int)ScenesList.ComicSeason1);
        _world.Host.Step(2); // loaded at the end of the first frame, started in the second
        Assert.Equal(nameof(ScenesList.ComicSeason1), _world.Host.CurrentScene);
        return _world.Host.FindComponent<ComicShow>("ComicPlayer");
    }

    private int Loads(ScenesList scene) => _loaded.Count(n => n == scene.ToString());

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stored_comic_plays_to_its_end_and_then_the_stored_scene_loads(bool muted)
    {
        UseClipBundle(("Intro", 0.5), ("Storm", 1.0));
        // The sound setting is applied after every scene load.
        PlayerPrefsManager.SetSoundStatus(muted ? 0 : 1);
        var show = OpenComic(ComicList.Storm, ScenesList.SchoolOutdoor);

        Assert.Equal("Storm", show.comicsBoard.clip);
        Assert.Equal(muted, show.comicsBoard.mute);
        Assert.Equal(GameStatus.InCutScene, GameStatusData.Instance.StatusOfGame);
        Assert.Equal(GameStatus.Comic, GameStatusData.Instance.CurrentGameStatus);
        Assert.Equal((int)ScenesList.SchoolOutdoor, show.sceneAfterComicIndex);

        // Still playing well before its end: no scene change yet.
        _world.Wait(0.6);
        Assert.True(show.comicsBoard.isPlaying);
        Assert.False(show.leaving);

        Assert.True(_world.RunUntilReal(() => show.leaving, 5));
        Assert.InRange(show.comicsBoard.time, 0.95, 1.2);
        Assert.True(_world.Host.RunUntil(() => _world.Host.CurrentScene == nameof(ScenesList.SchoolOutdoor), 3));
        _world.Wait(1);
        Assert.Equal(1, Loads(ScenesList.SchoolOutdoor));
    }

    [Fact]
    public void Skipping_loads_the_stored_scene_once_even_when_the_clip_ends_during_the_change()
    {
        UseClipBundle(("Storm", 2.5), ("Intro", 1.5));
        var show = OpenComic(ComicList.Intro, ScenesList.NirvakRoom);
        Assert.Equal("Intro", show.comicsBoard.clip);
        _world.Wait(0.3);

        _world.Host.TapUI("ComicPlayer/Skip");
        _world.Host.TapUI("ComicPlayer/Skip");

        Assert.True(show.leaving);
        Assert.False(show.comicsBoard.isPlaying);
        Assert.True(_world.Host.RunUntil(() => _world.Host.CurrentScene == nameof(ScenesList.NirvakRoom), 3));
        // The clip would have ended 1.2 s after the skip, inside the scene change.
        _world.Wait(2.5);
        Assert.Equal(1, Loads(ScenesList.NirvakRoom));
    }

    [Theory]
    [InlineData(false)] // the bundle has no clip of that name
    [InlineData(true)]  // the clip is there but damaged
    public void A_missing_or_damaged_clip_goes_on_to_the_stored_scene_at_once(bool damaged)
    {
        if (damaged) UseClipBundle(("Intro", 1.0), ("EndOfSeasonOne", null));
        else UseClipBundle(("Intro", 1.0));
        var show = OpenComic(ComicList.EndOfSeasonOne, ScenesList.MainMenu);

        _world.Host.Step();
        Assert.True(show.leaving);
        Assert.True(_world.Host.RunUntil(() => Loads(ScenesList.MainMenu) == 1, 2.5));
        Assert.Equal(nameof(ScenesList.MainMenu), _world.Host.CurrentScene);
    }
}
