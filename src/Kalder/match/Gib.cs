/*
 * Holds a fragment's body and the range from which GibEffect draws its wait before shrinking.
 */
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;

namespace Kalder.Match;

/// <summary>One fragment of a broken block.</summary>
public class Gib : Behaviour
{
    public Rigidbody? body;
    public float minTime = 0.6f;
    public float maxTime = 1.2f;

    protected override void Awake() => body ??= GetComponent<Rigidbody>();
}
