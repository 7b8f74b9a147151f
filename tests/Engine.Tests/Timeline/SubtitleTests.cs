/*
 * Subtitle tracks are checked through the UI they create: the texts named "Line" and "Speaker"
 * under the "Speech Bubbles" object, and the bubble's place on screen. The constructor sets up an
 * orthographic camera and a speaker at a known position, so that expected pixel positions can be
 * worked out by hand. The tests then play a timeline and look the labels up again by name as it
 * moves on.
 */
using System.Numerics;
using Engine.Timeline;
using Engine.UI;

namespace Engine.Tests.Timeline;

public class SubtitleTests : IDisposable
{
    private readonly TimelineWorld _w = new();
    private readonly GameObject _teacher;

    public SubtitleTests()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        // Half the view height is 5 units, so 10 units fill the 720 pixels of screen height. That
        // makes 72 pixels per unit, the factor in the positions expected below.
        cam.orthographicSize = 5f;
        _teacher = new GameObject("Teacher");
        _teacher.transform.position = new Vector3(2f, 0f, 0f);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives null when the root object or the label does not exist. Inactive texts are searched
    /// too, so a test can tell a hidden line from one that is absent.
    /// </summary>
    private static Engine.UI.Text Label(string name) => GameObject.Find("Speech Bubbles")?.GetComponentsInChildren<Engine.UI.Text>(true).FirstOrDefault(t => t.gameObject.name == name);

    [Fact]
    public void The_line_shows_in_a_bubble_over_the_speaker_during_its_clip_and_is_hidden_after()
    {
        var asset = new TimelineAsset { duration = 2f };
        asset.Add(new SubtitleTrack { binding = "teacher", speaker = "خانم معلم" })
            .With(new SubtitleClip { start = 0.1f, duration = 0.5f, text = "سلام! امروز ۳ درس داریم." })
            .With(new SubtitleClip { start = 0.6f, duration = 0.3f, text = "آماده‌ای؟", speaker = "معلم" });
        var d = _w.Director("Dialog", asset);
        d.SetBinding("teacher", _teacher);

        d.Play();
        Assert.Null(Label("Line")); // nothing until the first line
        _w.Frames(9); // 0.15 s
        var line = Label("Line");
        Assert.Equal("سلام! امروز ۳ درس داریم.", line.text);
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal("خانم معلم", Label("Speaker").text);
        Assert.True(line.GetLayout().Lines.Count >= 1);

        // The tail's tip sits 1.5 world units above the speaker: x = 640 + 2 * 72, y = 360 + 1.5 * 72.
        var bubble = line.transform.parent.gameObject.GetComponent<RectTransform>();
        var tip = bubble.transform.Find("Tail").gameObject.GetComponent<RectTransform>();
        var corners = new Vector2[4];
        tip.GetScreenCorners(corners);
        Assert.Equal(784f, (corners[0].X + corners[3].X) / 2f, 0.5f);
        Assert.Equal(468f, corners[0].Y, 0.5f);
        Assert.True(bubble.screenRect.yMin > 468f);

        // It follows the speaker.
        _teacher.transform.position = new Vector3(-1f, 0f, 0f);
        _w.Frame();
        tip.GetScreenCorners(corners);
        Assert.Equal(640f - 72f, (corners[0].X + corners[3].X) / 2f, 0.5f);

        // 40 frames in total. The second clip begins at 0.6 s, just where the first ends, and its
        // own speaker takes the place of the track's.
        _w.Frames(30); // 0.67 s: the second line, with its own speaker
        Assert.Equal("آماده‌ای؟", Label("Line").text);
        Assert.Equal("معلم", Label("Speaker").text);
        // 55 frames pass the last clip's end at 0.9 s while the timeline runs until 2 s: the label
        // still exists but is hidden. After Stop() and a frame it is gone.
        _w.Frames(15); // 0.92 s
        Assert.False(Label("Line").gameObject.activeInHierarchy);
        d.Stop();
        _w.Frame();
        Assert.Null(Label("Line"));
    }

    [Fact]
    public void A_long_line_wraps_within_the_bubble_width_and_the_bubble_stays_on_screen()
    {
        // On screen this is x = 640 + 8.5 * 72 = 1252, 28 pixels from the right edge. A bubble 600
        // wide centred there would reach 1552, so it has to be moved inwards.
        _teacher.transform.position = new Vector3(8.5f, 0f, 0f); // near the right edge
        var asset = new TimelineAsset();
        string longLine = "برای اینکه به مدرسه برسی باید از کنار پارک بگذری، از خیابان با دقت رد شوی و سلام برسانی.";
        asset.Add(new SubtitleTrack { binding = "teacher", maxWidth = 600f }).With(new SubtitleClip { start = 0f, duration = 1f, text = longLine });
        var d = _w.Director("Dialog", asset);
        d.SetBinding("teacher", _teacher);
        d.Play();
        _w.Frame();

        var line = Label("Line");
        Assert.Equal(longLine, line.text);
        // Neither the track nor the clip names a speaker, so that label exists but is switched
        // off.
        Assert.False(Label("Speaker").gameObject.activeSelf);
        var layout = line.GetLayout();
        Assert.True(layout.Lines.Count >= 2, $"{layout.Lines.Count} line(s)");
        Assert.False(layout.Overflows);
        var bubble = line.transform.parent.gameObject.GetComponent<RectTransform>();
        // The text may take up to maxWidth; the rest of the range, up to 664, leaves room for the
        // bubble around it.
        Assert.InRange(bubble.sizeDelta.X, 600f, 600f + 2 * 28f + 8f);
        Assert.InRange(bubble.screenRect.xMax, 0f, 1280.5f);
    }
}
