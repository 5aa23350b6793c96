namespace Engine.UI.Documents;

// the engine's own element types, found by the same scan as any other's
sealed class VisualElementFactory : ElementFactory<VisualElement>
{
}

sealed class ButtonFactory : ElementFactory<Button>
{
}

sealed class LabelFactory : ElementFactory<Label>
{
}
