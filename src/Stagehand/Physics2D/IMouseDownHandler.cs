namespace Stagehand.Physics2D;

/// <summary>Told when the pointer is pressed while over a collider of this behaviour's object.</summary>
public interface IMouseDownHandler
{
    void OnMouseDown();
}
