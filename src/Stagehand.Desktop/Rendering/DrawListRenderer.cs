using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stagehand.Diagnostics;
using Stagehand.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Stagehand.Desktop.Rendering;

/// <summary>
/// Puts a <see cref="DrawList"/> on the current render target exactly as listed: clear, then each quad in order with
/// premultiplied blending. Stencil masks use MonoGame's built-in effects only (custom shaders would need a shader
/// compiler this platform does not have): a mask is drawn with <see cref="AlphaTestEffect"/> and colour writes off,
/// so only its opaque texels write the stencil; masked quads then test it.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private const int MaxQuadsPerBatch = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _colourEffect;
    private readonly AlphaTestEffect _maskEffect;
    private readonly BlendState _noColourWrites;
    private readonly StencilStates _stencil = new();
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuadsPerBatch * 4];
    private readonly short[] _indices = new short[MaxQuadsPerBatch * 6];
    private int _quads;
    private BatchKey _batch;
    private Texture2D? _batchTexture;

    public DrawListRenderer(GraphicsDevice device)
    {
        _device = device;
        Textures = new TextureCache<Texture2D>(new MonoGameTextures(device));
        _colourEffect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _maskEffect = new AlphaTestEffect(device)
        {
            VertexColorEnabled = true,
            AlphaFunction = CompareFunction.Greater,
            ReferenceAlpha = 0,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _noColourWrites = new BlendState { ColorWriteChannels = ColorWriteChannels.None, Name = "NoColourWrites" };
        var pattern = QuadVertices.Pattern;
        for (int q = 0; q < MaxQuadsPerBatch; q++)
        {
            for (int i = 0; i < 6; i++)
            {
                _indices[q * 6 + i] = (short)(q * 4 + pattern[i]);
            }
        }
    }

    public TextureCache<Texture2D> Textures { get; }

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int LastBatchCount { get; private set; }

    /// <param name="width">The target's size in pixels; the list is stretched over it if it was built for another size.</param>
    public void Draw(DrawList list, int width, int height, long frame)
    {
        LastBatchCount = 0;
        _device.Viewport = new Viewport(0, 0, width, height);
        var clear = list.ClearColor;
        // The window is opaque: a clear colour's alpha has nothing to show through to.
        _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, new XnaColor(clear.R, clear.G, clear.B, 1f), 1f, 0);

        // Screen space has its origin bottom-left with y up, so the projection needs no flip.
        var projection = Matrix.CreateOrthographicOffCenter(0, list.Width > 0 ? list.Width : width, 0, list.Height > 0 ? list.Height : height, -1, 1);
        _colourEffect.Projection = projection;
        _maskEffect.Projection = projection;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;

        _quads = 0;
        _batchTexture = null;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Texture is null)
            {
                Log.ErrorOnce("Desktop.NullTexture", "Desktop", $"A draw command without a texture was skipped ({c.Source ?? "unknown source"}).");
                continue;
            }
            if (_quads == 0 || _batch.Breaks(c) || _quads == MaxQuadsPerBatch)
            {
                Flush();
                if (c.ClearStencilBefore)
                {
                    _device.Clear(ClearOptions.Stencil, XnaColor.Transparent, 1f, 0);
                }
                _batch = BatchKey.Of(c);
                _batchTexture = Textures.Get(c.Texture, frame);
            }
            QuadVertices.Write(c, _vertices.AsSpan(_quads * 4, 4));
            _quads++;
        }
        Flush();
        Textures.ReleaseIdle(frame);
    }

    private void Flush()
    {
        if (_quads == 0 || _batchTexture is null)
        {
            _quads = 0;
            return;
        }
        _device.DepthStencilState = _stencil.For(_batch.Stencil, _batch.StencilRef);
        Effect effect;
        if (_batch.Stencil == StencilMode.Write)
        {
            _device.BlendState = _noColourWrites;
            _maskEffect.Texture = _batchTexture;
            effect = _maskEffect;
        }
        else
        {
            _device.BlendState = BlendState.AlphaBlend;
            _colourEffect.Texture = _batchTexture;
            effect = _colourEffect;
        }
        effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        LastBatchCount++;
        _quads = 0;
    }

    public void Dispose()
    {
        Textures.Dispose();
        _stencil.Dispose();
        _colourEffect.Dispose();
        _maskEffect.Dispose();
        _noColourWrites.Dispose();
    }
}
