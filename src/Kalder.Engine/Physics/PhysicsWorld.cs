namespace Kalder.Engine;

/// <summary>The physics world of an engine core, stepped once per physics step.</summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineCore core;
    internal PhysicsWorld(EngineCore core) { this.core = core; }

    /// <summary>Moves the bodies one step and reports contacts and trigger volumes.</summary>
    public void Step(float dt) { _ = core; _ = dt; }
}
