using Quarnel.FilteredLoggerConfigurator;

namespace Quarnel.Input;

/// <summary>
/// Makes the one persistent "Event System" object with the engine's event system and its pointer and
/// keyboard input module, so the controls of every scene receive input.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public class InputService : CoreService, IInputService
{
    public const string EventSystemObjectName = "Event System";

    public EventSystem? EventSystem { get; private set; }

    protected override void Initialize()
    {
        var config = Core.Config?.GetDeserializedPropertyTree<InputConfig>(InputConfig.ConfigKey) ?? new InputConfig();
        if (!config.createEventSystem)
        {
            return;
        }

        if (!World.IsRunning)
        {
            Log.Warning("No game world is running; the input service makes no event system.");
            return;
        }

        var carrier = new GameObject(EventSystemObjectName);
        GameObject.DontDestroyOnLoad(carrier);
        EventSystem = carrier.AddComponent<EventSystem>();
        carrier.AddComponent<StandaloneInputModule>();
    }

    protected override void Deinitialize()
    {
        if (EventSystem.IsAlive())
        {
            EngineObject.Destroy(EventSystem.GameObject);
        }

        EventSystem = null;
    }
}
