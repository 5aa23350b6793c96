using System.Collections;

namespace Game.Common;

/// <summary>Lets its layout group arrange the children once, then switches it off so it is never recomputed.</summary>
public sealed class AutoDisableLayoutGroup : Behaviour
{
    public override void Start() => StartRoutine(DisableAfterFirstFrame());

    IEnumerator DisableAfterFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (GetComponent<LayoutGroup>() is { } group) group.Enabled = false;
    }
}
