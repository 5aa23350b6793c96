namespace Qel.Core;

/// <summary>A scene component holding a list of components; one registered database per component type.</summary>
public abstract class BaseBehaviourDatabase<T> : SafeInstancedBehaviour<BaseBehaviourDatabase<T>> where T : Behaviour
{
    public List<T> list = new();
}
