namespace Qel.Core;

/// <summary>A kind of thing defined as a scene component, known by its text id.</summary>
public class BaseBehaviourType : Behaviour
{
    public string type = "";
}
