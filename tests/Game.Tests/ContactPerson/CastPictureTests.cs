/*
 * Boots the cast scene, paints its draw list to a bitmap and samples a grid of pixels around the
 * middle of each skeleton found. A person counts as drawn when enough samples differ from the
 * background. If an environment variable names a picture file, the whole frame is saved there, and
 * after the checks two close-ups are saved beside it.
 */
using Engine;
using Engine.Skeleton;
using Game.Tests.Core;
using SkiaSharp;

namespace Game.Tests.ContactPerson;

/// <summary>Draws the cast scene headless and checks that every person is on the picture.</summary>
public sealed class CastPictureTests
{
    [Fact]
    public void EveryPersonOfTheCastIsDrawnInItsOwnPlace()
    {
        using var world = new GameWorld();
        Assert.True(world.Host.Boot("SandboxCast"), string.Join("\n", Log.Recent));
        world.Host.Step(30);
        var render = world.Runtime.GetSystem<RenderSystem>();
        using var bmp = DrawListRaster.Paint(render.BuildDrawList());
        var shot = Environment.GetEnvironmentVariable("NIRVAK_CAST_PNG");
        if (!string.IsNullOrEmpty(shot)) DrawListRaster.Save(bmp, shot);

        var cam = Camera.main;
        // The corner pixel stands for the background, so nothing in the scene may cover it.
        var background = bmp.GetPixel(2, 2);
        foreach (var skeleton in EngineObject.FindObjectsOfType<SkeletonAnimation>())
        {
            var bounds = skeleton.WorldBounds.Value;
            Assert.True(bounds.width > 0.8f && bounds.height > 1.8f, $"{skeleton.name} is only {bounds.width}x{bounds.height}");
            var centre = cam.WorldToScreenPoint(new System.Numerics.Vector3(bounds.center.X, bounds.center.Y, 0));
            int drawn = 0;
            // 11 columns by 21 rows give the 231 samples, of which at least 151 must differ.
            for (int dx = -10; dx <= 10; dx += 2)
            for (int dy = -30; dy <= 30; dy += 3)
            {
                // The screen point counts y from the bottom and the bitmap from the top, hence the
                // height minus y.
                var p = bmp.GetPixel((int)centre.X + dx, bmp.Height - (int)centre.Y + dy);
                if (p != background) drawn++;
            }
            Assert.True(drawn > 150, $"{skeleton.name}: only {drawn} of 231 pixels around its middle are drawn");
        }

        // With NIRVAK_CAST_PNG set, also write close-ups of the people in motion (file.adults.png, file.children.png).
        if (string.IsNullOrEmpty(shot)) return;
        string[] poses = { "talk", "walk", "lookAround", "wave", "wave", "walk", "talk", "jump" };
        var people = EngineObject.FindObjectsOfType<SkeletonAnimation>();
        // Poses go out in the order the skeletons are found, and the loop ends with the shorter
        // list.
        for (int i = 0; i < people.Count && i < poses.Length; i++) people[i].AnimationName = poses[i];
        world.Host.Step(20);
        foreach (var (suffix, x) in new[] { ("adults", -3.2f), ("children", 3.2f) })
        {
            cam.orthographicSize = 1.9f;
            cam.transform.position = new System.Numerics.Vector3(x, 1.6f, -10f);
            world.Host.Step();
            using var close = DrawListRaster.Paint(render.BuildDrawList());
            // With cast.png as the name, this writes cast.adults.png and cast.children.png.
            DrawListRaster.Save(close, Path.ChangeExtension(shot, suffix + ".png"));
        }
    }
}
