using Holdout.Runtime;

namespace Holdout;

/// <summary>A component that has something to do when the player leaves the game (write the save, note the time).</summary>
public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}

/// <summary>Leaving the game in order: hosts call <see cref="NotifyQuit"/> before they close the world.</summary>
public static class GameApplication
{
    /// <summary>Calls every live <see cref="IApplicationQuitHandler"/> of the world once; a failing one does not stop the others.</summary>
    public static void NotifyQuit(World world = null)
    {
        world ??= World.Current;
        if (world == null) return;
        var previous = World.Current;
        world.MakeCurrent();
        try
        {
            foreach (var handler in world.FindAll<IApplicationQuitHandler>(includeInactive: true))
            {
                try { handler.OnApplicationQuit(); }
                catch (Exception e) { Log.Error($"[GameApplication] {handler.GetType().Name} failed on quit: {e.Message}"); }
            }
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
