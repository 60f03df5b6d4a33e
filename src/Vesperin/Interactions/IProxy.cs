namespace Vesperin.Interactions;

/// <summary>Marks a component that stands in for another; nothing reads it.</summary>
public interface IProxy
{
}
