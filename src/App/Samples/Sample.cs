
namespace App.Samples;

/// <summary>
/// A small scene the App opens by name (<c>--NAME-sample</c>) to try one part of the engine on its
/// own. Add a sample by writing one class and one line in <see cref="SampleTable"/>.
/// </summary>
abstract class Sample
{
    /// <summary>Builds the scene's objects; runs inside the scene load, so the world exists.</summary>
    public abstract void Build();

    /// <summary>Registers the drawers and systems the scene needs before the window opens.</summary>
    public virtual void Configure(DesktopHost host) { }
}
