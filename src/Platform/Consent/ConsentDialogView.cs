/*
 * Builds the on-screen part of the consent dialog in code and keeps it in step with the dialog's
 * state, holding no choices of its own. Attach puts the view on the dialog's own game object,
 * creates the backdrop and card, then builds both layers once; ShowLayer afterwards only switches
 * which one is active. Button presses go straight to the dialog's methods, and a flipped switch
 * goes to SetChoice. The dialog calls back through ShowLayer and ShowChoice when its layer or a
 * choice changes. Because they share one object, the view goes when the dialog destroys itself.
 */
using System.Numerics;

namespace Platform.Consent;

/// <summary>
/// What the player sees of a <see cref="ConsentDialog"/>: a canvas above everything (the ad card
/// included), a modal overlay that takes all input, a dim backdrop and a card placed as the platform
/// was asked. The first layer holds the short text and three buttons; the second one row per
/// template with its name, what it covers and a switch, then "Save".
/// </summary>
sealed class ConsentDialogView : Behaviour
{
    public const int SortOrder = 31000;
    /// <summary>
    /// Card heights per layer. The lowest button must fit inside: "Settings" is placed at -970 of
    /// 1080, "Save" at -1160 of 1300.
    /// </summary>
    const float FirstHeight = 1080f, SecondHeight = 1300f;
    static readonly Vector2 TopCentre = new(0.5f, 1f);
    static readonly Color Ink = new(0.13f, 0.15f, 0.2f);
    static readonly Color Muted = new(0.38f, 0.41f, 0.47f);
    static readonly Color Accent = new(0.1f, 0.42f, 0.85f);

    ConsentDialog? dialog;
    RectTransform? card;
    GameObject? first, second;
    /// <summary>
    /// Keyed by template id and filled by Switch while the second layer is built; a stored id
    /// without a template has no entry.
    /// </summary>
    readonly Dictionary<string, SwitchVisual> switches = new(StringComparer.Ordinal);

    /// <summary>
    /// The dialog must already have its layer, placement and choices set, since all three are read
    /// here. Its own view field is still null until this returns.
    /// </summary>
    public static ConsentDialogView Attach(ConsentDialog dialog)
    {
        var go = dialog.GameObject;
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        go.AddComponent<ModalOverlay>();
        var view = go.AddComponent<ConsentDialogView>();
        // Set before the layers are built, because each switch reads its starting state from the
        // dialog.
        view.dialog = dialog;

        // Created before the card so that the card, a later sibling, is drawn over it.
        var backdrop = new GameObject("Backdrop", go.Transform).AddComponent<RectTransform>();
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);

        view.card = CardRect(go.Transform, dialog.Placement);
        var face = view.card.GameObject.AddComponent<Image>();
        face.Color = new Color(0.97f, 0.97f, 0.98f);
        // Full screen, or a missing panel sprite, leaves the card a plain coloured rectangle.
        // Slicing keeps the sprite's borders undistorted when the card changes height.
        if (dialog.Placement != ConsentDialogPlacement.FullScreen && UISprites.Panel is { } panel)
        {
            face.Sprite = panel;
            face.ImageType = Image.Type.Sliced;
        }

        // Both builders parent their layer to the card, so it has to exist by now. Until ShowLayer
        // runs, both layers are active on top of each other.
        view.first = view.BuildFirst();
        view.second = view.BuildSecond();
        view.ShowLayer();
        return view;
    }

    /// <summary>Shows the dialog's current layer and sizes the card for it.</summary>
    public void ShowLayer()
    {
        if (dialog is null || card is null) return;
        bool isFirst = dialog.Current == ConsentDialog.Layer.First;
        first?.SetActive(isFirst);
        second?.SetActive(!isFirst);
        // Only the height changes; the width stays as CardRect chose it, 1080 or 940. A
        // full-screen card is stretched to its parent, so it gets no fixed height.
        if (dialog.Placement != ConsentDialogPlacement.FullScreen)
            card.SizeDelta = new Vector2(card.SizeDelta.X, isFirst ? FirstHeight : SecondHeight);
        foreach (var (id, visual) in switches) visual.Show(dialog.IsOn(id));
    }

    public void ShowChoice(string templateId, bool on)
    {
        // The dialog also keeps choices for stored ids that are not in the template list; those
        // have no switch and are passed over.
        if (switches.TryGetValue(templateId, out var visual)) visual.Show(on);
    }

    static RectTransform CardRect(Transform parent, ConsentDialogPlacement placement)
    {
        var rt = new GameObject("Card", parent).AddComponent<RectTransform>();
        switch (placement)
        {
            case ConsentDialogPlacement.FullScreen:
                rt.Stretch();
                break;
            case ConsentDialogPlacement.BottomSheet:
                // Anchored and pivoted at the bottom middle, so the sheet grows upwards when
                // ShowLayer makes it taller.
                rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(1080f, FirstHeight));
                break;
            default:
                rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, FirstHeight));
                break;
        }
        return rt;
    }

    GameObject BuildFirst()
    {
        var layer = Layer("FirstLayer");
        Label(layer, "Title", -110f, 100f, "Your privacy", 64, Ink, FontStyle.Bold);
        Label(layer, "Text", -360f, 380f,
            "We and our partners use data from this device to show ads that suit you, to see how the game is played and to fix crashes. " +
            "Accept all, deny all, or choose for each purpose in the settings. You can change your mind at any time in the game's settings.",
            38, Muted);
        Button(layer, ConsentDialog.AcceptAllName, -680f, "Accept all", Accent, Color.White, () => dialog?.AcceptAll());
        Button(layer, ConsentDialog.DenyAllName, -830f, "Deny all", new Color(0.86f, 0.88f, 0.91f), Ink, () => dialog?.DenyAll());
        // The face is fully transparent, so only the accent-coloured caption is seen.
        Button(layer, ConsentDialog.SettingsName, -970f, "Settings", new Color(0f, 0f, 0f, 0f), Accent, () => dialog?.OpenSettings());
        return layer.GameObject;
    }

    GameObject BuildSecond()
    {
        var layer = Layer("SecondLayer");
        Label(layer, "Title", -100f, 100f, "Privacy settings", 60, Ink, FontStyle.Bold);
        // Each row takes 190 units: the four templates land at -310, -500, -690 and -880. A fifth
        // would land at -1070 and, at 170 high, run into "Save" at -1160, so a longer list needs a
        // taller card.
        float y = -230f;
        foreach (var template in ConsentTemplate.All)
        {
            var row = Rect("Row_" + template.Id, layer, new Vector2(0f, y - 80f), new Vector2(860f, 170f), fromTop: true);
            Label(row, "Name", new Vector2(-110f, 35f), new Vector2(640f, 70f), template.Name, 44, Ink, FontStyle.Bold, TextAnchor.MiddleLeft).ResizeTextForBestFit = true;
            Label(row, "About", new Vector2(-110f, -35f), new Vector2(640f, 90f), template.Description, 30, Muted, FontStyle.Normal, TextAnchor.UpperLeft);
            Switch(row, template.Id);
            y -= 190f;
        }
        Button(layer, ConsentDialog.SaveName, -1160f, "Save", Accent, Color.White, () => dialog?.Save());
        return layer.GameObject;
    }

    // a switch the player can read at a glance: grey with the knob left when off, green with the knob right when on
    Toggle Switch(RectTransform row, string templateId)
    {
        // The toggle sits on this object, whose name is what ConsentDialog.Control looks for:
        // "Switch_" plus the template id.
        var track = Rect("Switch_" + templateId, row, new Vector2(350f, 0f), new Vector2(150f, 80f));
        Rounded(track.GameObject.AddComponent<Image>(), new Color(0.75f, 0.77f, 0.8f));
        var offKnob = Knob(track, "KnobOff", -35f);
        var onTrack = Rect("On", track, Vector2.Zero, new Vector2(150f, 80f));
        var on = onTrack.GameObject.AddComponent<Image>();
        Rounded(on, new Color(0.18f, 0.65f, 0.35f));
        // The green track lies over the grey one, so it lets taps through to the image that
        // belongs to the toggle.
        on.RaycastTarget = false;
        Knob(onTrack, "KnobOn", 35f);
        var toggle = track.GameObject.AddComponent<Toggle>();
        var visual = new SwitchVisual(toggle, onTrack.GameObject, offKnob);
        switches[templateId] = visual;
        visual.Show(dialog?.IsOn(templateId) ?? false);
        // A tap updates the visual, then the dialog, which calls ShowChoice and so Show again.
        // That ends there because Show sets the toggle without notifying.
        toggle.OnValueChanged.AddListener(value =>
        {
            visual.Show(value);
            dialog?.SetChoice(templateId, value);
        });
        return toggle;
    }

    /// <summary>
    /// Keeps the toggle's value, the green track and the grey knob in agreement; the white "on"
    /// knob is a child of the green track and appears with it.
    /// </summary>
    sealed record SwitchVisual(Toggle Toggle, GameObject On, GameObject OffKnob)
    {
        public void Show(bool on)
        {
            Toggle.SetIsOnWithoutNotify(on);
            On.SetActive(on);
            OffKnob.SetActive(!on);
        }
    }

    static GameObject Knob(RectTransform parent, string name, float x)
    {
        var knob = Rect(name, parent, new Vector2(x, 0f), new Vector2(64f, 64f)).GameObject.AddComponent<Image>();
        knob.Color = Color.White;
        knob.RaycastTarget = false;
        if (UISprites.Knob is { } sprite) knob.Sprite = sprite;
        return knob.GameObject;
    }

    RectTransform Layer(string name)
    {
        var rt = new GameObject(name, card!.Transform).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    // children of a layer hang from the card's top edge, so the same layout serves every placement
    static RectTransform Rect(string name, RectTransform parent, Vector2 position, Vector2 size, bool fromTop = false)
    {
        var rt = new GameObject(name, parent.Transform).AddComponent<RectTransform>();
        // With the anchor at the top centre, a y of -110 stays 110 below the card's top edge
        // whether the card is 1080 or 1300 high. Without it the anchors keep their defaults, as
        // for parts placed inside a row, switch or button.
        if (fromTop)
        {
            rt.AnchorMin = TopCentre;
            rt.AnchorMax = TopCentre;
        }
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    static Text Label(RectTransform layer, string name, float top, float height, string value, int size, Color color, FontStyle style = FontStyle.Normal) =>
        Label(Rect(name, layer, new Vector2(0f, top), new Vector2(840f, height), fromTop: true), value, size, color, style, TextAnchor.MiddleCenter);

    static Text Label(RectTransform parent, string name, Vector2 position, Vector2 size, string value, int fontSize, Color color, FontStyle style, TextAnchor alignment) =>
        Label(Rect(name, parent, position, size, fromTop: false), value, fontSize, color, style, alignment);

    static Text Label(RectTransform rt, string value, int size, Color color, FontStyle style, TextAnchor alignment)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.FontStyle = style;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        // Integer arithmetic: 44 gives a minimum of 29. The range matters only where best fit is
        // switched on, as for the template names.
        text.ResizeTextMinSize = size * 2 / 3;
        text.ResizeTextMaxSize = size;
        return text;
    }

    /// <summary>
    /// The object's name is the one ConsentDialog.Control searches for, so callers pass the
    /// dialog's name constants.
    /// </summary>
    static void Button(RectTransform layer, string name, float top, string caption, Color face, Color ink, Action onClick)
    {
        var rt = Rect(name, layer, new Vector2(0f, top), new Vector2(760f, 120f), fromTop: true);
        var image = rt.GameObject.AddComponent<Image>();
        Rounded(image, face);
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(rt, "Label", Vector2.Zero, new Vector2(760f, 120f), caption, 48, ink, FontStyle.Bold, TextAnchor.MiddleCenter);
    }

    static void Rounded(Image image, Color color)
    {
        image.Color = color;
        // Without the sprite the image keeps its colour and stays a plain rectangle.
        if (UISprites.Button is not { } sprite) return;
        image.Sprite = sprite;
        image.ImageType = Image.Type.Sliced;
    }
}
