/*
 * Runs one captcha round trip for a waiting caller. DoCaptcha opens the panel, keeps the callback
 * and loads a picture; OnClickVerify sends the phrase; OnCaptchaVerified either reports true or
 * starts over with the same callback. GiveUp reports false. The callback is cleared before it is
 * called, so one request gets at most one result, and backend answers that arrive after the screen
 * was closed or destroyed are dropped.
 */
using System.Text.Json.Nodes;

namespace Game.Rewards;

/// <summary>
/// The captcha the backend asks for before a cash-out: its picture, a field for the phrase and a
/// verify button. A wrong phrase brings a new picture; closing the screen (its button or the back
/// key) gives the cash-out up.
/// </summary>
public sealed class UICaptchaScreen : UIBaseScreen
{
    public const string InvalidCaptcha = "invalid captcha, try again";

    static SceneRef<UICaptchaScreen> instanceRef;

    public RawImage? captcha;
    public InputField? inputField;
    public Button? verifyButton;
    public Text? errorMessage;
    public Action<bool>? lastCallback;
    public Button? closeButton;

    /// <summary>The "png" member of the captcha answer: the PNG file's bytes as numbers.</summary>
    public sealed class ByteArrayPNG
    {
        public List<byte> data = new();
    }

    public static UICaptchaScreen? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        if (verifyButton.OrNull() is { } verify)
        {
            verify.OnClick.RemoveAllListeners();
            verify.OnClick.AddListener(() => OnClickVerify(inputField.OrNull()?.Text ?? ""));
        }
        // The submit event passes the typed text along, so submitting the field takes the same
        // path as the button.
        inputField.OrNull()?.OnSubmit.AddListener(OnClickVerify);
        if (closeButton.OrNull() is { } close)
        {
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(GiveUp);
        }
        base.Awake();
    }

    public override void Update()
    {
        if (isVisible && Input.BackKeyDown) GiveUp();
    }

    public void DoCaptcha(Action<bool>? callback)
    {
        // The message is cleared just when the panel opens. On a retry the panel is already open,
        // so the "invalid captcha" text stays beside the new picture.
        if (panel.OrNull() is { } p && !p.ActiveSelf)
        {
            if (errorMessage.OrNull() is { } m) m.Value = "";
            p.SetActive(true);
        }
        lastCallback = callback;
        // Unlocks the field before the picture arrives and undoes the lock that OnClickVerify set
        // for the previous attempt.
        SetUsable(true);
        ZBDAPI.GetCaptcha(answer =>
        {
            if (!this.IsAlive()) return;
            // A missing "png" member, or one that is not an object, becomes an empty byte array
            // and ends in the no-picture branch below instead of failing in the reader.
            var png = answer is JsonObject o && o["png"] is JsonObject ? ZBDJson.Read<ByteArrayPNG>(o["png"]) : null;
            var bytes = png?.data?.ToArray() ?? [];
            if (captcha.OrNull() is not { } view) return;
            if (bytes.Length == 0 || !view.LoadPng(bytes))
            {
                EngineLog.Warning("Captcha: the backend sent no picture; the phrase can still be typed.");
                view.Texture = null;
            }
        });
    }

    public void OnClickVerify(string phrase)
    {
        if (!isVisible) return;
        // Locked while the backend checks, so a second press cannot send the phrase again.
        SetUsable(false);
        if (errorMessage.OrNull() is { } m) m.Value = "";
        ZBDAPI.VerifyCaptcha(phrase, OnCaptchaVerified);
    }

    public void OnCaptchaVerified(JsonNode answer)
    {
        // The player may have closed the screen while the check was running; GiveUp has then
        // already answered false, and a late success must not add a second answer.
        if (!this.IsAlive() || !isVisible) return;
        if (ZBDJson.IsTrue(answer, "success"))
        {
            // Taken out and cleared before the call, so a callback that opens a new captcha does
            // not have its own callback wiped afterwards.
            var callback = lastCallback;
            lastCallback = null;
            panel.OrNull()?.SetActive(false);
            callback?.Invoke(true);
            return;
        }
        if (errorMessage.OrNull() is { } m) m.Value = InvalidCaptcha;
        if (inputField.OrNull() is { } field) field.Text = "";
        // Passes the same callback on, so the waiting cash-out stays attached through any number
        // of wrong phrases.
        DoCaptcha(lastCallback);
    }

    /// <summary>Closed without passing: the waiting cash-out hears so.</summary>
    public void GiveUp()
    {
        if (!isVisible) return;
        var callback = lastCallback;
        lastCallback = null;
        panel.OrNull()?.SetActive(false);
        callback?.Invoke(false);
    }

    void SetUsable(bool on)
    {
        if (inputField.OrNull() is { } f) f.Interactable = on;
        if (verifyButton.OrNull() is { } b) b.Interactable = on;
    }
}
