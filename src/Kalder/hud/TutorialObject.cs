using Kalder.Engine;

namespace Kalder;

/// <summary>The in-game tutorial hint.</summary>
public partial class TutorialObject : Behaviour
{
    public bool shown;

    protected override void Awake() => The.tutorial = this;

    public virtual void Appear() => shown = true;
    public virtual void Disappear() => shown = false;

    /// <summary>Shows the hint again from its beginning (the main menus do on opening).</summary>
    public virtual void Restart()
    {
        Disappear();
        Appear();
    }
}
