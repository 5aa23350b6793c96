using Engine.UI.Documents;
using DocumentButton = Engine.UI.Documents.Button;

namespace Quarnel.CrossPromo.MockUI;

/// <summary>
/// A development stand-in for the more-games page: a document with one button that survives scene
/// loads; a tap on the button raises <see cref="Clicked"/> and takes the mock away.
/// </summary>
public class FullScreenHideMoreGamesMock : Behaviour
{
    public event Action? Clicked;

    public override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        var button = GetComponent<UIDocument>()?.RootVisualElement.Query<DocumentButton>().FirstOrDefault();
        if (button is null)
        {
            Log.Warning("[CP] The more-games mock on " + Name + " has no button in its document.");
            return;
        }

        button.RegisterCallback<ClickEvent>(OnClick);
    }

    void OnClick(ClickEvent e)
    {
        Clicked?.Invoke();
        EngineObject.Destroy(GameObject);
    }
}
