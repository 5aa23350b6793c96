using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Game.Rewards;

/// <summary>
/// The daily spin's wheel: eight value labels round a rotating part, a speed-up while the backend is
/// asked, then a slow-down along <see cref="slowDownCurve"/> that comes to rest with the prize label
/// under the pointer at the top (90 degrees), two turns on. The prize is credited as the wheel stops.
/// </summary>
public sealed class UISpinner : Behaviour
{
    public const float NoTarget = -1f;

    public RectTransform? rotator;
    public Transform? centre;
    public Transform? distance;
    /// <summary>One value label: its text, child 0 "Special", children 1 to 6 coin stacks of rising size.</summary>
    public GameObject? labelTemplate;
    /// <summary>Speed factor (0..1) over the remaining fraction of the final turn.</summary>
    // the square root of the remaining fraction: an even braking that ends in a few seconds, softly
    public AnimationCurve slowDownCurve = new(new Keyframe(0f, 0f, KeyInterpolation.Linear), new Keyframe(0.01f, 0.1f, KeyInterpolation.Linear),
        new Keyframe(0.04f, 0.2f, KeyInterpolation.Linear), new Keyframe(0.16f, 0.4f, KeyInterpolation.Linear), new Keyframe(0.36f, 0.6f, KeyInterpolation.Linear),
        new Keyframe(0.64f, 0.8f, KeyInterpolation.Linear), new Keyframe(1f, 1f, KeyInterpolation.Linear));
    public Animator? needleAnimator;
    public Animator? spinningCoin;
    public float maxRotationSpeed = 360f;
    public float FAKE_OFFSET_DELETE_ME = 25f;

    public sealed class SpinnerValueToken
    {
        public float value;
        public GameObject? label;
        public float targetAngle;
    }

    public readonly List<SpinnerValueToken> tokens = new();
    public float rotationSpeed;
    public float radius = 200f;
    bool _setup;
    public float targetvalue = NoTarget;
    public bool isSpinning;
    [NonSerializedField] bool running, stopWithoutPrize;
    [NonSerializedField] float angle;
    [NonSerializedField] ZBDGameData? creditTo;
    [NonSerializedField] TaskCompletionSource? finished;

    public bool IsSetup => _setup;

    /// <summary>The rotator's angle in degrees, in [0, 360).</summary>
    public float Angle => angle;

    public void Setup(double[] values)
    {
        if (_setup) return;
        _setup = true;
        if (centre is not null && distance is not null) radius = Vector3.Distance(centre.Position, distance.Position);
        int n = values.Length;
        for (int i = 0; i < n; i++)
        {
            var label = GameObject.Instantiate(labelTemplate!, rotator!);
            float value = (float)values[i];
            if (label.GetComponent<Text>() is { } text) text.Value = values[i].ToString(CultureInfo.CurrentCulture);
            if (label.Transform.ChildCount > 0 && label.Transform.GetChild(0) is { Name: "Special" } special) special.GameObject.SetActive(value == 100f);
            label.SetActive(true);
            float a = FAKE_OFFSET_DELETE_ME + i / (float)n * 360f;
            var rt = (RectTransform)label.Transform;
            rt.AnchoredPosition = new Vector2(MathF.Cos(a * MathX.Deg2Rad), MathF.Sin(a * MathX.Deg2Rad)) * radius;
            // its up points away from the wheel's middle
            rt.LocalEulerAngles = new Vector3(0f, 0f, a - 90f);
            rt.LocalScale = Vector3.One;
            tokens.Add(new SpinnerValueToken { value = value, label = label, targetAngle = 90f - a });
        }
        var byValue = tokens.OrderBy(t => t.value).ToList();
        for (int k = 0; k < byValue.Count; k++)
        {
            int icon = k <= 1 ? 1 : k <= 3 ? 2 : k - 1;
            var t = byValue[k].label!.Transform;
            if (icon < t.ChildCount) t.GetChild(icon).GameObject.SetActive(true);
        }
    }

    public void StartSpinning()
    {
        EngineLog.Info("Starting wheel spin...");
        if (running) return;
        running = true;
        StartRoutine(SpinTask());
    }

    /// <summary>Lands the wheel on the value; the task ends once it rests and the prize is credited to <paramref name="record"/>.</summary>
    public Task SetTargetValue(float value, ZBDGameData? record = null)
    {
        creditTo = record;
        targetvalue = value;
        finished ??= new TaskCompletionSource();
        var task = finished.Task;
        if (!running) Finish();
        return task;
    }

    /// <summary>No prize is coming: the wheel slows to rest where it is, and nothing is credited.</summary>
    public Task StopWithoutPrize()
    {
        stopWithoutPrize = true;
        finished ??= new TaskCompletionSource();
        var task = finished.Task;
        if (!running) Finish();
        return task;
    }

    public void SpinTest() => StartSpinning();

    void Rotate(float degrees)
    {
        angle = ((angle + degrees) % 360f + 360f) % 360f;
        if (rotator is not null) rotator.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }

    IEnumerator SpinTask()
    {
        if (isSpinning) yield break;
        isSpinning = true;
        needleAnimator.OrNull()?.Play("NeedleAnim", -1, 0f);
        spinningCoin.OrNull()?.SetBool("Spin", true);

        while (targetvalue == NoTarget && !stopWithoutPrize)
        {
            rotationSpeed = Math.Min(Math.Max(rotationSpeed + Time.DeltaTime * maxRotationSpeed, 0f), maxRotationSpeed);
            Rotate(Time.DeltaTime * rotationSpeed);
            yield return null;
        }

        spinningCoin.OrNull()?.SetBool("Spin", false);
        if (stopWithoutPrize)
        {
            while (rotationSpeed > 0f)
            {
                rotationSpeed = Math.Max(0f, rotationSpeed - Time.DeltaTime * maxRotationSpeed);
                Rotate(Time.DeltaTime * rotationSpeed);
                yield return null;
            }
            Finish();
            yield break;
        }

        var prize = tokens.FirstOrDefault(t => t.value == targetvalue);
        if (prize is null && tokens.Count > 0)
        {
            // the backend's prize is not on the wheel: one label becomes it
            prize = tokens[SharedRandom.Range(0, tokens.Count)];
            prize.value = targetvalue;
            if (prize.label?.GetComponent<Text>() is { } text) text.Value = targetvalue.ToString(CultureInfo.CurrentCulture);
        }
        float finalAngle = (prize?.targetAngle ?? angle) + 720f;
        float fakeStartAngle = angle;
        float total = Math.Abs(finalAngle - fakeStartAngle);
        float speed = 1000f;
        while (fakeStartAngle < finalAngle && speed > 2f)
        {
            speed = maxRotationSpeed * Math.Clamp(slowDownCurve.Evaluate(Math.Abs(finalAngle - fakeStartAngle) / total), 0f, 1f);
            Rotate(speed * Time.DeltaTime);
            fakeStartAngle += speed * Time.DeltaTime;
            yield return null;
        }

        ZBDAPI.CreditSpinPrize(creditTo, targetvalue);
        Finish();
    }

    void Finish()
    {
        isSpinning = false;
        running = false;
        stopWithoutPrize = false;
        targetvalue = NoTarget;
        creditTo = null;
        var done = finished;
        finished = null;
        done?.TrySetResult();
    }

    public override void OnDestroy() => finished?.TrySetCanceled();
}
