using Quarnel.Localization.Internal;

namespace App.Samples;

/// <summary>
/// Labels the framework's label controller drives in the UI sample: a sentence too long for its box,
/// shrunk and re-wrapped to fit, and an Arabic one put in display order.
/// </summary>
sealed class UiSampleLabels : Behaviour
{
    public Text? English, Arabic;
    readonly List<LocalizedLabelController> controllers = new();

    public override void Start()
    {
        Drive(English, "This sentence is far too long for its little box, so the label controller shrinks it and wraps it again until it fits.");
        Drive(Arabic, "الشاحنة تعود ببطء إلى موقف السيارات الضيق");
    }

    public override void OnDestroy()
    {
        foreach (var c in controllers) c.Deinitialize();
        controllers.Clear();
    }

    void Drive(Text? text, string value)
    {
        if (text is null) return;
        var controller = new LocalizedLabelController { wrapMode = WrapMode.Allowed };
        controller.Initialize(new EngineTextLabel(text));
        controller.SetNonLocalizedText(value);
        controllers.Add(controller);
    }
}
