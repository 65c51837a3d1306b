using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.HeadsUp;

namespace Kalder.Match;

/// <summary>
/// Reuses effect objects made from a template: an effect that has played out goes back inactive and is handed
/// out again, so frequent feedback (a prop hit many times) does not build a new object each time.
/// </summary>
public static class EffectPool
{
    public static GameEffect? Take(MatchState match, GameEffect? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return null;
        var pools = match.effectPools;
        if (!pools.TryGetValue(template, out var free)) pools[template] = free = new Stack<GameEffect>();
        GameEffect? effect = null;
        // Effects of an earlier scene were destroyed with it.
        while (free.Count > 0 && effect == null) effect = free.Pop();
        if (effect == null)
        {
            effect = EngineObject.Instantiate(template, position, rotation);
            effect.creationType = GameEffect.CreationType.ObjectPooling;
            var pooled = effect.gameObject.AddComponent<PooledObject>();
            effect.pooledObjectReference = pooled;
            pooled.returnToPool = p =>
            {
                p.gameObject.SetActive(false);
                free.Push(effect);
            };
        }
        effect.transform.position = position;
        effect.transform.rotation = rotation;
        effect.gameObject.SetActive(true);
        return effect;
    }
}
