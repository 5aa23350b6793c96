/*
 * Puts a typed face on the template pool: the base pools whole game objects, and this class looks
 * up their T component on the way out and for callbacks. The constructors store typed callbacks
 * and then check the template. Release goes back from component to game object, which is what the
 * base tracks.
 */
namespace Quarnel;

/// <summary>A template pool that hands out one component of each pooled object.</summary>
public class TemplateObjectPool<T> : TemplateObjectPool, IObjectPool<T>
    where T : Component
{
    readonly Action<T>? typedObjectCreated;
    readonly Action<T>? typedWillDestroyObject;
    readonly Action<T>? typedObjectTaken;
    readonly Action<T>? typedObjectReturned;

    public TemplateObjectPool(string path, GameObject? parent = null, bool applyTemplateScale = false)
        : this(path, parent, applyTemplateScale, null, null, null, null)
    {
    }

    public TemplateObjectPool(string path, GameObject? parent, bool applyTemplateScale, Action<T>? objectCreated,
        Action<T>? willDestroyObject, Action<T>? objectTaken, Action<T>? objectReturned)
        : base(path, parent, applyTemplateScale)
    {
        // The base constructor received no callbacks and makes no copies, so setting these
        // afterwards misses no event.
        typedObjectCreated = objectCreated;
        typedWillDestroyObject = willDestroyObject;
        typedObjectTaken = objectTaken;
        typedObjectReturned = objectReturned;
        RequireComponent();
    }

    public TemplateObjectPool(GameObject? template, GameObject? parent = null, bool applyTemplateScale = false)
        : this(template, parent, applyTemplateScale, null, null, null, null)
    {
    }

    public TemplateObjectPool(GameObject? template, GameObject? parent, bool applyTemplateScale, Action<T>? objectCreated,
        Action<T>? willDestroyObject, Action<T>? objectTaken, Action<T>? objectReturned)
        : base(template, parent, applyTemplateScale)
    {
        typedObjectCreated = objectCreated;
        typedWillDestroyObject = willDestroyObject;
        typedObjectTaken = objectTaken;
        typedObjectReturned = objectReturned;
        RequireComponent();
    }

    /// <summary>The component of the object taken (none when the template lacks it).</summary>
    public new T Get() => base.Get().GetComponent<T>()!;

    public void Release(T element)
    {
        // A component that is none or destroyed is ignored, leaving the counts as they were.
        if (element.IsAlive())
        {
            // Binds to the base overload, since a GameObject is not a T.
            Release(element.GameObject);
        }
    }

    protected override GameObject CreateElement()
    {
        var copy = base.CreateElement();
        // Called after the base, so the callback sees the copy with its parent and scale already
        // set.
        Call(typedObjectCreated, copy);
        return copy;
    }

    protected override void DestroyElement(GameObject obj)
    {
        // Must come before the base call, while the component can still be used.
        Call(typedWillDestroyObject, obj);
        base.DestroyElement(obj);
    }

    protected override void OnObjectTaken(GameObject obj)
    {
        base.OnObjectTaken(obj);
        Call(typedObjectTaken, obj);
    }

    protected override void OnObjectReturned(GameObject obj)
    {
        base.OnObjectReturned(obj);
        Call(typedObjectReturned, obj);
    }

    static void Call(Action<T>? callback, GameObject obj)
    {
        // An object without the component skips the callback silently.
        if (callback is not null && obj.GetComponent<T>() is { } component)
        {
            callback(component);
        }
    }

    void RequireComponent()
    {
        // A missing template was already reported by the base constructor, so just a live template
        // lacking T is reported here.
        if (Template is { } template && template.GetComponent<T>() is null)
        {
            Exceptions.Throw(new ArgumentException("TemplateObjectPool<" + typeof(T).Name + "> requires a " + typeof(T).Name + " component on its template.", "template"));
        }
    }
}
