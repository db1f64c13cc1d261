namespace Holdout.Runtime;

/// <summary>The canvases and widgets of a world and the pointer events between them.</summary>
public sealed partial class InterfaceSystem
{
    private readonly World world;

    internal InterfaceSystem(World world) => this.world = world;

    /// <summary>Lays out the canvases and delivers pointer events to widgets; runs on unscaled time.</summary>
    internal void Step(float unscaledDelta)
    {
    }
}
