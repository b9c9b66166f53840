namespace Vantor.Engine.Scenes;

/// <summary>A value held by a component that each instantiated copy gets its own copy of (a material, a curve).</summary>
public interface ICopiedPerInstance
{
    object CopyForInstance();
}
