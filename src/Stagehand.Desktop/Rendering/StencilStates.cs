using Microsoft.Xna.Framework.Graphics;
using Stagehand.Rendering;

namespace Stagehand.Desktop.Rendering;

/// <summary>
/// The depth-stencil states of the stencil modes, one per mode and reference value, made on first use (a state's
/// reference value cannot change once it has been bound). Depth is never tested: the list is already in order.
/// </summary>
internal sealed class StencilStates : IDisposable
{
    private readonly DepthStencilState?[] _states = new DepthStencilState?[3 * 256];

    public DepthStencilState For(StencilMode mode, byte reference)
    {
        if (mode == StencilMode.None)
        {
            return DepthStencilState.None;
        }
        int index = ((int)mode - 1) * 256 + reference;
        return _states[index] ??= Create(mode, reference);
    }

    private static DepthStencilState Create(StencilMode mode, byte reference) => new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        ReferenceStencil = reference,
        StencilMask = 0xFF,
        StencilWriteMask = 0xFF,
        StencilFunction = mode switch
        {
            StencilMode.Write => CompareFunction.Always,
            StencilMode.NotEqual => CompareFunction.NotEqual,
            _ => CompareFunction.Equal,
        },
        StencilPass = mode == StencilMode.Write ? StencilOperation.Replace : StencilOperation.Keep,
        StencilFail = StencilOperation.Keep,
        StencilDepthBufferFail = StencilOperation.Keep,
    };

    public void Dispose()
    {
        foreach (var state in _states)
        {
            state?.Dispose();
        }
        Array.Clear(_states);
    }
}
