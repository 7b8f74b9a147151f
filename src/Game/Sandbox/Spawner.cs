/*
 * Fills the grid once in Start, row by row, with this object's own position as the first cell.
 */
using System.Numerics;
using Engine;

namespace Game.Sandbox;

/// <summary>Places copies of a template in a grid at start (bench scenes).</summary>
public sealed class Spawner : Component
{
    public GameObject template;
    public int columns = 10;
    public int rows = 2;
    public Vector2 spacing = new(1f, 1f);

    protected override void Start()
    {
        if (template == null) return;
        var origin = transform.position;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var copy = Instantiate(template, origin + new Vector3(c * spacing.X, r * spacing.Y, 0), Quaternion.Identity);
                // Numbers start at 1 and run on across rows: with 10 columns, r = 1 and c = 2
                // gives 13.
                copy.name = $"{template.name} {r * columns + c + 1}";
            }
    }
}
