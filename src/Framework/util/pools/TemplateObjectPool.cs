using System.Globalization;
using System.Numerics;
using PackagedTemplate = Engine.Templates.Template;

namespace Quarnel;

/// <summary>
/// A pool of engine objects copied from a template object, given directly or loaded from the packaged
/// resources by path. Copies are made at the origin, optionally under a parent and with the template's
/// scale; the pool leaves switching them on and off to its user. A template loaded by path is built
/// in the scene that is loaded then, so a scene load takes it (and the copies) away with the scene.
/// </summary>
public class TemplateObjectPool : BaseObjectPool<GameObject>
{
    readonly GameObject? template;
    readonly Transform? parent;
    readonly bool applyScale;
    readonly Action<GameObject>? objectCreated;
    readonly Action<GameObject>? willDestroyObject;
    readonly Action<GameObject>? objectTaken;
    readonly Action<GameObject>? objectReturned;

    public TemplateObjectPool(string path, GameObject? parent = null, bool applyTemplateScale = false)
        : this(path, parent, applyTemplateScale, null, null, null, null)
    {
    }

    public TemplateObjectPool(string path, GameObject? parent, bool applyTemplateScale, Action<GameObject>? objectCreated,
        Action<GameObject>? willDestroyObject, Action<GameObject>? objectTaken, Action<GameObject>? objectReturned)
        : this(LoadTemplate(path), parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned)
    {
    }

    public TemplateObjectPool(GameObject? template, GameObject? parent = null, bool applyTemplateScale = false)
        : this(template, parent, applyTemplateScale, null, null, null, null)
    {
    }

    public TemplateObjectPool(GameObject? template, GameObject? parent, bool applyTemplateScale, Action<GameObject>? objectCreated,
        Action<GameObject>? willDestroyObject, Action<GameObject>? objectTaken, Action<GameObject>? objectReturned)
    {
        if (!template.IsAlive())
        {
            Exceptions.Throw(new ArgumentException("TemplateObjectPool requires a template object that is not null.", nameof(template)));
        }

        this.template = template.OrNull();
        this.parent = parent.OrNull()?.Transform;
        applyScale = applyTemplateScale;
        this.objectCreated = objectCreated;
        this.willDestroyObject = willDestroyObject;
        this.objectTaken = objectTaken;
        this.objectReturned = objectReturned;
    }

    /// <summary>The object copies are made from; none when it could not be loaded.</summary>
    public GameObject? Template => template.OrNull();

    protected override GameObject CreateElement()
    {
        GameObject copy;
        if (template.IsAlive())
        {
            copy = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        }
        else
        {
            // the error was reported when the pool was made; an empty object keeps callers going
            copy = new GameObject("Missing template");
        }

        if (parent.IsAlive())
        {
            copy.Transform.SetParent(parent, true);
        }

        if (applyScale && template.IsAlive())
        {
            copy.Transform.LocalScale = template.Transform.LocalScale;
        }

        objectCreated?.Invoke(copy);
        return copy;
    }

    protected override void DestroyElement(GameObject obj)
    {
        willDestroyObject?.Invoke(obj);
        EngineObject.Destroy(obj);
    }

    protected override void OnObjectTaken(GameObject obj) => objectTaken?.Invoke(obj);

    protected override void OnObjectReturned(GameObject obj) => objectReturned?.Invoke(obj);

    // A packaged template is built once under a switched-off holder: it never wakes, and copies of it do.
    static GameObject? LoadTemplate(string path)
    {
        PackagedTemplate? loaded = null;
        if (!string.IsNullOrEmpty(path) && Resources.Exists(path))
        {
            try
            {
                loaded = PackagedTemplate.Load(path);
            }
            catch (TemplateException e)
            {
                Log.Error(e.Message);
            }
        }

        if (loaded is null)
        {
            Exceptions.Throw(new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Resource Load Exception. The resource under {0} can't be found!", path), nameof(path)));
            return null;
        }

        var holder = new GameObject("TemplateObjectPool (" + path + ")");
        holder.SetActive(false);
        return loaded.Instantiate(holder.Transform);
    }
}
