using Kalder.Engine;

namespace Kalder;

/// <summary>The store connection; the first one lives for the whole process.</summary>
public partial class KalderPurchaser : Behaviour
{
    protected override void Awake()
    {
        if (The.purchaser != null && The.purchaser != this)
        {
            Destroy(gameObject);
            return;
        }
        The.purchaser = this;
        DontDestroyOnLoad(gameObject);
    }
}
