namespace Engine.Animation;

/// <summary>
/// The standard clips of a full-screen panel ("Show", "Hide", "Idle"), kept as data in
/// assets/animations/screen.json, and the way a screen gets an animator that plays them on real time.
/// </summary>
public static class ScreenAnimations
{
    public const string ResourcePath = "animations/screen";
    public const string Show = "Show", Hide = "Hide", Idle = "Idle";

    /// <summary>The standard screen controller.</summary>
    public static AnimatorController? Controller => AnimatorController.Load(ResourcePath);

    /// <summary>Adds (or reuses) an animator with the standard clips, on unscaled time so a paused game still animates its screens.</summary>
    public static Animator AddTo(GameObject screen)
    {
        var animator = screen.GetComponent<Animator>() ?? screen.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.ControllerPath = ResourcePath;
        return animator;
    }
}
