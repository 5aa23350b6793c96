/*
 * Enabling starts one endless routine that adds up frame time and swaps the two lights' objects;
 * disabling or destroying stops it.
 */
using System.Collections;

namespace Game.Play.Lighting;

/// <summary>A light bar whose two lights take turns, each lit for one interval.</summary>
public sealed class LightBar : Behaviour
{
    public Light? leftLight;
    public Light? rightLight;
    public float interval = 1f;
    public float timer;

    [NonSerializedField] Routine? flashing;

    public override void OnEnable()
    {
        // A second routine would advance the shared timer twice per frame.
        if (flashing is { IsRunning: true }) return;
        flashing = StartRoutine(Flash());
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    void Stop()
    {
        StopRoutine(flashing);
        flashing = null;
    }

    IEnumerator Flash()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            timer += Time.DeltaTime;
            // With interval 1 and 0.4 s frames, the swap comes at 1.2; the extra 0.2 is dropped.
            if (timer <= interval) continue;
            var left = leftLight.OrNull()?.GameObject;
            if (left is not null)
            {
                left.SetActive(!left.ActiveSelf);
                // Reads left's new state, so the pair ends up opposite however it began.
                rightLight.OrNull()?.GameObject.SetActive(!left.ActiveSelf);
            }
            timer = 0f;
        }
    }
}
