namespace Game.Screens;

/// <summary>The gameplay scene's holder of the level interface objects that several parts switch or fill.</summary>
public sealed class UIRefs : Behaviour
{
    public GameObject? levelStartPanel;
    public GameObject? gamePlayPanel;
    public Text? levelText;
    public Text? coinsText;
    public Text? coinsUnavailableText;
    public GameObject?[] hearts = [];
    public GameObject?[] emptyHearts = [];
    public Image?[] levelProgressionImages = [];
    public Text?[] levelProgressionText = [];
    public Slider? slider;
    public Image? steeringWheelImage;
}
