/*
 * Draws one frame per Present call: it clears the back buffer, turns the list's vertices into
 * premultiplied GPU vertices, sends them up in a single buffer, then walks the commands in list
 * order and draws ranges of that buffer. Each drawn command gets its texture from GpuTexture,
 * which keeps the GPU copy in the engine texture's BackendHandle and calls Upload when that copy
 * is missing or stale. The vertex array, vertex buffer and upload bytes are shared by all frames;
 * they grow but never shrink, so only the first part of each may belong to the current work.
 */
using System.Runtime.InteropServices;
using Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Desktop;

/// <summary>
/// Plays a frame's <see cref="DrawList"/> back through MonoGame: one GPU texture per engine
/// <see cref="Engine.Texture"/> (made on first use, uploaded again when its version changes), one
/// draw call per command with a <see cref="BasicEffect"/> (texture times vertex colour,
/// orthographic projection in the list's pixels), premultiplied alpha blending, scissor
/// rectangles for clipped commands, and linear or point sampling per texture. Vertex and state
/// objects are kept between frames, so a steady frame allocates nothing.
/// </summary>
public sealed class MonoGameRenderBackend : IRenderBackend, IDisposable
{
    // Keeps each draw call moderate on every GL driver; a multiple of 3.
    private const int MaxVerticesPerCall = 3 * 20000;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _noClip = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clip = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[8192];
    private DynamicVertexBuffer _buffer;
    private byte[] _upload = Array.Empty<byte>();

    /// <summary>Draw calls in the last frame.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Triangles in the last frame.</summary>
    public int LastTriangles { get; private set; }
    /// <summary>Textures uploaded (first time or changed) since start.</summary>
    public int Uploads { get; private set; }

    public MonoGameRenderBackend(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    public void Present(DrawList list)
    {
        var pp = _device.PresentationParameters;
        int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, bw, bh);
        var cc = list.clearColor;
        // The clear colour is laid over black: red 1 with alpha 0.5 clears to red 0.5, and the
        // stored alpha is always 1.
        _device.Clear(new XnaColor(cc.R * cc.A, cc.G * cc.A, cc.B * cc.A, 1f));

        var src = list.Vertices;
        int n = src.Length;
        LastDrawCalls = 0;
        // Counts the whole list, including triangles of commands that are skipped further down.
        LastTriangles = n / 3;
        // An empty list still leaves a cleared screen, and no zero-sized vertex buffer is asked
        // for.
        if (n == 0) return;
        // At least doubles, so slowly growing frames do not reallocate each time: 9000 vertices
        // turn 8192 slots into 16384.
        if (_vertices.Length < n) _vertices = new VertexPositionColorTexture[Math.Max(n, _vertices.Length * 2)];
        var dst = _vertices;
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref src[i];
            // Colours are packed with red in the lowest byte and alpha in the highest; adding 127
            // before dividing by 255 rounds to nearest. For 0x80FF4000, alpha is 128, green 64
            // becomes 8319 / 255 = 32 and blue 255 becomes 128.
            uint c = v.color;
            uint a = c >> 24;
            // The list's colours are straight alpha; the blending is premultiplied.
            uint r = ((c & 0xFF) * a + 127) / 255, g = (((c >> 8) & 0xFF) * a + 127) / 255, b = (((c >> 16) & 0xFF) * a + 127) / 255;
            ref var d = ref dst[i];
            d.Position = new Vector3(v.position.X, v.position.Y, 0f);
            d.TextureCoordinate = new Vector2(v.uv.X, v.uv.Y);
            d.Color = new XnaColor((byte)r, (byte)g, (byte)b, (byte)a);
        }

        // One upload of the frame's vertices; the commands draw ranges of it.
        if (_buffer == null || _buffer.VertexCount < n)
        {
            _buffer?.Dispose();
            _buffer = new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, Math.Max(n, _vertices.Length), BufferUsage.WriteOnly);
        }
        // Discard lets the driver hand out fresh memory instead of waiting for draws that still
        // read the last frame's vertices.
        _buffer.SetData(dst, 0, n, SetDataOptions.Discard);
        _device.SetVertexBuffer(_buffer);

        // A size of 0 would give a projection of no extent and a division by zero in the scale
        // below.
        int lw = Math.Max(1, list.width), lh = Math.Max(1, list.height);
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, lw, lh, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _noClip;
        bool clipping = false;
        bool? smooth = null;
        bool applied = false;
        // Scissor rectangles are in back-buffer pixels and do not pass through the projection, so
        // clips need scaling: a 960-wide list on a 1920-wide buffer gives 2.
        float sx = bw / (float)lw, sy = bh / (float)lh;

        var commands = list.Commands;
        var pass = _effect.CurrentTechnique.Passes[0];
        for (int ci = 0; ci < commands.Count; ci++)
        {
            var cmd = commands[ci];
            if (cmd.vertexCount < 3) continue;
            if (cmd.clip.HasValue)
            {
                var r = cmd.clip.Value;
                // Edges round outwards so partly covered pixels are kept: at scale 1, x from 10.3
                // to 20.2 becomes 10 to 21. Clamping keeps the rectangle inside the back buffer,
                // and one left with no area skips the command before any device state changes.
                int x0 = Math.Clamp((int)MathF.Floor(r.x * sx), 0, bw), y0 = Math.Clamp((int)MathF.Floor(r.y * sy), 0, bh);
                int x1 = Math.Clamp((int)MathF.Ceiling(r.xMax * sx), 0, bw), y1 = Math.Clamp((int)MathF.Ceiling(r.yMax * sy), 0, bh);
                if (x1 <= x0 || y1 <= y0) continue;
                if (!clipping) { _device.RasterizerState = _clip; clipping = true; }
                _device.ScissorRectangle = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            }
            else if (clipping) { _device.RasterizerState = _noClip; clipping = false; }

            var tex = cmd.texture ?? Engine.Texture.White;
            var gpu = GpuTexture(tex);
            if (!applied)
            {
                // The effect's matrices and shaders are set once a frame; between commands only
                // the bound texture changes.
                _effect.Texture = gpu;
                pass.Apply();
                applied = true;
            }
            else _device.Textures[0] = gpu;
            if (smooth != tex.Smooth)
            {
                smooth = tex.Smooth;
                _device.SamplerStates[0] = tex.Smooth ? SamplerState.LinearClamp : SamplerState.PointClamp;
            }

            // A remainder of one or two vertices is dropped, since it makes no triangle. Long
            // commands are split: 150000 vertices go out as 60000, 60000 and 30000, with first
            // moving on through the shared buffer.
            int first = cmd.firstVertex, left = cmd.vertexCount - cmd.vertexCount % 3;
            while (left > 0)
            {
                int count = Math.Min(left, MaxVerticesPerCall);
                _device.DrawPrimitives(PrimitiveType.TriangleList, first, count / 3);
                first += count; left -= count;
                LastDrawCalls++;
            }
        }
        if (clipping) _device.RasterizerState = _noClip;
        _device.SetVertexBuffer(null);
    }

    /// <summary>
    /// Lives in an engine texture's BackendHandle; version is the Texture.Version last uploaded,
    /// compared later to spot changed pixels.
    /// </summary>
    private sealed class GpuHandle : IDisposable
    {
        public Texture2D texture;
        public int version;
        public void Dispose() { texture?.Dispose(); texture = null; }
    }

    /// <summary>The GPU copy of an engine texture, made or refreshed as needed.</summary>
    private Texture2D GpuTexture(Engine.Texture tex)
    {
        var handle = tex.BackendHandle as GpuHandle;
        if (handle != null && handle.texture != null && !handle.texture.IsDisposed
            && handle.texture.GraphicsDevice == _device && handle.version == tex.Version
            && handle.texture.Width == tex.width && handle.texture.Height == tex.height)
            return handle.texture;

        var pixels = tex.GetPixels();
        // Nothing is recorded in this case, so the texture is asked for its pixels again at its
        // next use.
        if (pixels == null) return WhiteFallback();
        int w = pixels.Width, h = pixels.Height;
        if (handle == null)
        {
            handle = new GpuHandle();
            tex.BackendHandle = handle;
        }
        // Changed pixels of the same size go into the existing texture; a new one is made only
        // when size, device or lifetime rules the old one out.
        if (handle.texture == null || handle.texture.IsDisposed || handle.texture.GraphicsDevice != _device || handle.texture.Width != w || handle.texture.Height != h)
        {
            handle.texture?.Dispose();
            handle.texture = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
        }
        Upload(handle.texture, pixels, tex.name);
        // Upload logs a failed copy instead of throwing, so the version is recorded then too and
        // the same pixels are not tried again every frame.
        handle.version = tex.Version;
        Uploads++;
        return handle.texture;
    }

    private Texture2D _white;
    private Texture2D WhiteFallback()
    {
        if (_white == null)
        {
            _white = new Texture2D(_device, 1, 1, false, SurfaceFormat.Color);
            _white.SetData(new[] { XnaColor.White });
        }
        return _white;
    }

    /// <summary>Copies premultiplied RGBA rows into the texture (converting other pixel layouts first).</summary>
    private void Upload(Texture2D target, SKBitmap pixels, string name)
    {
        SKBitmap converted = null;
        var src = pixels;
        if (src.ColorType != SKColorType.Rgba8888 || src.AlphaType != SKAlphaType.Premul)
        {
            converted = new SKBitmap(new SKImageInfo(src.Width, src.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(converted))
            using (var image = SKImage.FromBitmap(src))
            {
                // Drawing blends over what is there, so the bitmap must start transparent to end
                // up with the source's own pixels.
                canvas.Clear(SKColors.Transparent);
                canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
            }
            src = converted;
        }
        try
        {
            int w = src.Width, h = src.Height, row = w * 4, size = row * h;
            if (_upload.Length < size) _upload = new byte[size];
            IntPtr p = src.GetPixels();
            int stride = src.RowBytes;
            // Rows can carry padding that the packed copy must not contain. With a width of 3 and
            // a stride of 16, rows at 0, 16 and 32 land at 0, 12 and 24.
            if (stride == row) Marshal.Copy(p, _upload, 0, size);
            else for (int y = 0; y < h; y++) Marshal.Copy(p + y * stride, _upload, y * row, row);
            target.SetData(_upload, 0, size);
        }
        catch (Exception e)
        {
            Log.Error($"texture '{name}' could not be uploaded: {e.Message}");
        }
        finally
        {
            converted?.Dispose();
        }
    }

    /// <summary>
    /// The buffer and the white texture are made on demand and may still be null. Copies held in a
    /// BackendHandle are not touched here.
    /// </summary>
    public void Dispose()
    {
        _effect.Dispose();
        _buffer?.Dispose();
        _noClip.Dispose();
        _clip.Dispose();
        _white?.Dispose();
    }
}
