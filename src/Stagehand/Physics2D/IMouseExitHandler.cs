namespace Stagehand.Physics2D;

/// <summary>Told when the pointer leaves the collider it was over (it moved away, or something else came nearer).</summary>
public interface IMouseExitHandler
{
    void OnMouseExit();
}
