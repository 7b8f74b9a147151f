using System.Numerics;

namespace Engine;

/// <summary>One corner of a drawn triangle: screen pixels (origin top left, y down, as the
/// backend draws), texture coordinates 0..1, and a colour (RGBA bytes, not premultiplied).</summary>
public struct DrawVertex
{
    public Vector2 position;
    public Vector2 uv;
    public uint color;
    public DrawVertex(Vector2 position, Vector2 uv, uint color) { this.position = position; this.uv = uv; this.color = color; }
}

/// <summary>A run of triangles with one texture and one clip rectangle.</summary>
public struct DrawCommand
{
    public Texture texture;
    public int firstVertex;
    public int vertexCount;
    /// <summary>Screen pixels (top-left origin) outside which nothing is drawn; null for none.</summary>
    public Rect? clip;
}

/// <summary>
/// Everything one frame draws, in order: triangles grouped by texture. The renderers and the UI
/// fill it; the drawing backend (MonoGame in the window, nothing headless) plays it back.
/// Reused from frame to frame, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private int _vertexCount;
    private readonly List<DrawCommand> _commands = new();
    private Rect? _clip;

    public Color clearColor = Color.Black;
    public int width, height;

    public ReadOnlySpan<DrawVertex> Vertices => new(_vertices, 0, _vertexCount);
    public List<DrawCommand> Commands => _commands;
    public int VertexCount => _vertexCount;

    public void Clear(int w, int h, Color clear)
    {
        _vertexCount = 0; _commands.Clear(); _clip = null;
        width = w; height = h; clearColor = clear;
    }

    /// <summary>Sets the clip rectangle for what is added next (null: none).</summary>
    public void SetClip(Rect? clip) => _clip = clip;

    private void Ensure(int more)
    {
        if (_vertexCount + more <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + more));
    }

    private void Begin(Texture tex, int count)
    {
        Ensure(count);
        tex ??= Texture.White;
        int n = _commands.Count;
        if (n > 0)
        {
            var last = _commands[n - 1];
            if (ReferenceEquals(last.texture, tex) && Nullable.Equals(last.clip, _clip))
            {
                last.vertexCount += count;
                _commands[n - 1] = last;
                return;
            }
        }
        _commands.Add(new DrawCommand { texture = tex, firstVertex = _vertexCount, vertexCount = count, clip = _clip });
    }

    /// <summary>A quad given by its four corners in screen pixels (top-left origin):
    /// p0 top-left, p1 top-right, p2 bottom-right, p3 bottom-left, with matching texture coordinates.</summary>
    public void AddQuad(Texture tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv2, Color color)
    {
        Begin(tex, 6);
        uint c = color.ToRgba32();
        var uv1 = new Vector2(uv2.X, uv0.Y);
        var uv3 = new Vector2(uv0.X, uv2.Y);
        var v = _vertices;
        int i = _vertexCount;
        v[i] = new DrawVertex(p0, uv0, c); v[i + 1] = new DrawVertex(p1, uv1, c); v[i + 2] = new DrawVertex(p2, uv2, c);
        v[i + 3] = new DrawVertex(p0, uv0, c); v[i + 4] = new DrawVertex(p2, uv2, c); v[i + 5] = new DrawVertex(p3, uv3, c);
        _vertexCount += 6;
    }

    /// <summary>An axis-aligned rectangle in screen pixels (top-left origin).</summary>
    public void AddRect(Texture tex, Rect screen, Vector2 uvMin, Vector2 uvMax, Color color)
        => AddQuad(tex, new Vector2(screen.x, screen.y), new Vector2(screen.xMax, screen.y), new Vector2(screen.xMax, screen.yMax), new Vector2(screen.x, screen.yMax), uvMin, uvMax, color);

    /// <summary>Triangles (three vertices each) in screen pixels.</summary>
    public void AddTriangles(Texture tex, ReadOnlySpan<DrawVertex> vertices)
    {
        Begin(tex, vertices.Length);
        vertices.CopyTo(new Span<DrawVertex>(_vertices, _vertexCount, vertices.Length));
        _vertexCount += vertices.Length;
    }
}

/// <summary>Plays a frame's draw list back on a real surface.</summary>
public interface IRenderBackend
{
    void Present(DrawList list);
}
