/*
 * Holds layers of interface elements with their kinds of motion, delays and default timings, as
 * plain fields with starting values. A base layer exists from construction, further layers go in a
 * list, and each layer owns its elements and settings. No code here checks the values or copies
 * them from one object to another.
 */
namespace Game.Common;

/// <summary>Authoring data for generated show, hide and idle animations of interface elements; nothing reads it while the game runs.</summary>
public sealed class AutomaticAnimation : Behaviour
{
    public enum EventType { SHOW = 0, HIDE = 1, IDLE_STATIC = 2, IDLE_ANIMATED = 3 }
    public enum AnimType { SCALE = 0, SLIDE = 1, ROT_SCALE = 2, ROTATE = 3 }
    public enum LayerType { BOOL_TOGGLE_DEFAULT_HIDE = 0, BOOL_TOGGLE_DEFAULT_SHOW = 1, IDLE_ANIMATION = 2, RESERVED = 3 }

    public Engine.Animation.Animator? animator;
    public Layer baseLayer = new("Base Layer");
    public List<Layer> layers = new();
    public bool showBaseLayer = true;
    public bool showCustomLayers;

    public sealed class Layer(string name)
    {
        public string name = name;
        public LayerType layerType;
        public string parameterName = "";
        public List<Element> elements = new();
        public LayerSettings settings = new();
        public bool foldedOut;
    }

    /// <summary>
    /// The delay comes from the caller, not from the layer's settings, so changing a default there
    /// leaves existing elements as they were. A new element starts as SCALE, the zero value.
    /// </summary>
    public sealed class Element(float delay)
    {
        public GameObject? element;
        public AnimType animType;
        public float delay = delay;
        public bool foldedOut;
    }

    public sealed class LayerSettings
    {
        public float defaultShowDelay = 0.25f;
        public float defaultHideDelay = 0.1f;
        public float defaultShowDuration = 0.5f;
        public float defaultHideDuration = 0.25f;
        public float defaultRotationAmount = -180f;
        public float defaultOverscaleAmount = 1.25f;
    }
}
