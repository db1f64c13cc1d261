namespace Holdout.Runtime;

/// <summary>
/// The game's way to ask its host to close (a Quit button). The host that can close installs one and watches
/// <see cref="QuitRequested"/>; a world without one (a test) simply records nothing.
/// </summary>
public sealed class AppLifetime
{
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
}
