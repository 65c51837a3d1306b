namespace Kalder.Engine.Core;

/// <summary>
/// A layer plugged into a core from above (the interface toolkit is one): it keeps its own state for the core and
/// takes its turn in each frame. A core finds its modules by type with <see cref="EngineCore.Module{T}"/>.
/// </summary>
public interface IEngineModule
{
    /// <summary>Each frame after the late updates and the delayed destroys, before the frame is drawn.</summary>
    void AfterLateUpdate(EngineCore core);
}
