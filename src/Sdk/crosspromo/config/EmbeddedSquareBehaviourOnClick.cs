/*
 * Lists the reactions to a tap on the embedded square.
 */
namespace Quarnel.CrossPromo;

public enum EmbeddedSquareBehaviourOnClick
{
    DoNothing = 0,
    ShowNextVideo = 1,
    Hide = 2,
}
