namespace Stagehand.Physics2D;

/// <summary>Told when the pointer comes over a collider of this behaviour's object (the nearest one under it).</summary>
public interface IMouseEnterHandler
{
    void OnMouseEnter();
}
