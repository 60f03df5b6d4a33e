using System.Collections;

namespace Vesperin.Toolkit;

/// <summary>
/// Spreads work over a collection across several frames: each frame the caller handles the items from
/// <see cref="StartIndex"/> up to (not including) <see cref="EndIndex"/>, then calls <see cref="AdvanceFrame"/>.
/// The slice size is recomputed each frame from what is left, so the whole collection is covered once per
/// <c>nbFrames</c> frames even when it grows or shrinks.
/// </summary>
public sealed class TimeSlicer
{
    private readonly ICollection _collection;
    private readonly int _nbFrames;
    private int _currentFrame;
    private int _currentIndex;
    private int _amount;

    public TimeSlicer(ICollection collection, int nbFrames)
    {
        _collection = collection;
        _nbFrames = nbFrames;
    }

    public int StartIndex()
    {
        WrapIndex();
        return _currentIndex;
    }

    public int EndIndex()
    {
        WrapIndex();
        int framesLeft = _nbFrames - _currentFrame;
        _amount = framesLeft == 0 ? 0 : (_collection.Count - _currentIndex) / framesLeft;
        return _currentIndex + _amount;
    }

    public void AdvanceFrame()
    {
        _currentFrame = _nbFrames == 0 ? 0 : (_currentFrame + 1) % _nbFrames;
        _currentIndex += _amount;
        if (_currentIndex >= _collection.Count)
        {
            _currentIndex = 0;
        }
    }

    private void WrapIndex()
    {
        if (_currentIndex >= _collection.Count)
        {
            _currentIndex = 0;
        }
    }
}
