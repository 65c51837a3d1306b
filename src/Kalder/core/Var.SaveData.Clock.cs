using Kalder.Engine.Services;

namespace Kalder.Core;

public static partial class Var
{
    public partial class SaveData
    {
        /// <summary>
        /// Times the game stores are never later than the clock: a claim is today at the latest and a box
        /// starts its wait when it is stored. A later one comes from a clock that was set ahead and is back;
        /// it counts from now (as the big reward's cool-down does), else it would hold a claim or a box for
        /// as long as the clock was ahead. Returns whether anything changed (the caller saves).
        /// </summary>
        public bool RepairFutureTimes(DateTime now)
        {
            bool changed = false;
            if (lastClaim.Date > now.Date)
            {
                Debug.LogWarning($"The last daily reward was claimed on {lastClaim:yyyy-MM-dd}, after the clock's {now:yyyy-MM-dd}; it counts as claimed today");
                lastClaim = now.Date;
                changed = true;
            }
            ref var s = ref luckyBoxStatus;
            changed |= RepairSlot(0, s.firstActive, ref s.receivedFirstIn, now);
            changed |= RepairSlot(1, s.secondActive, ref s.receivedSecondIn, now);
            changed |= RepairSlot(2, s.thirdActive, ref s.receivedThridIn, now);
            return changed;
        }

        private static bool RepairSlot(int slot, bool active, ref DateTime storedAt, DateTime now)
        {
            if (!active || storedAt <= now) return false;
            Debug.LogWarning($"The lucky box in slot {slot + 1} was stored at {storedAt:u}, after the clock's {now:u}; its wait starts from now");
            storedAt = now;
            return true;
        }
    }
}
