/*
 * Steps the registered animators each frame from a snapshot, so that Add and Remove can change the
 * live list while a pass is running.
 */
namespace Engine.Animation;

/// <summary>Steps every enabled animator once per frame, after the components' updates, in the order they were enabled.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    readonly List<Animator> animators = new();
    readonly List<Animator> stepping = new();

    public static AnimatorSystem Get() => World.Current.GetSystem<AnimatorSystem>();
    public static AnimatorSystem? Find() => World.IsRunning ? World.Current.FindSystem<AnimatorSystem>() : null;

    public int Count => animators.Count;

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);

    public override void Update()
    {
        stepping.Clear();
        // An animator added during the pass waits for the next Update; one removed during it is
        // still stepped unless destroyed.
        stepping.AddRange(animators);
        for (int i = 0; i < stepping.Count; i++)
        {
            var a = stepping[i];
            if (a.destroyed) continue;
            try { a.Step(); }
            catch (Exception e) { EngineLog.Error($"Animator on {a.Name} failed: {e}", a); }
        }
        // Drops the references so the snapshot keeps no animator alive between frames.
        stepping.Clear();
    }

    public override void SceneUnloaded() => animators.RemoveAll(static a => a.destroyed);
}
