using System.Numerics;

namespace Farshot.Game.Platform.Npc;

/// <summary>
/// The soldiers of one faction against the player: a few attack tokens (only holders fire aimed shots) and
/// one shared last known position that whoever sees the player writes.
/// </summary>
public sealed class NpcSquad
{
    readonly NpcBrain?[] _holders = new NpcBrain?[8];
    readonly float[] _heldSince = new float[8];

    public NpcSquad(int faction) => Faction = faction;

    public int Faction { get; }
    public int tokens = NpcTuning.Tokens;
    public Vector3 sharedLkp;
    public float sharedSeenTime = float.NegativeInfinity;
    public bool HasSharedLkp => !float.IsNegativeInfinity(sharedSeenTime);

    public int HolderCount
    {
        get { int n = 0; for (int i = 0; i < tokens && i < _holders.Length; i++) if (_holders[i] != null) n++; return n; }
    }

    public bool Holds(NpcBrain b)
    {
        for (int i = 0; i < _holders.Length; i++) if (_holders[i] == b) return true;
        return false;
    }

    /// <summary>A token for <paramref name="b"/> if one is free; a holder keeps its own.</summary>
    public bool TryTake(NpcBrain b, float now)
    {
        if (Holds(b)) return true;
        int limit = Math.Min(tokens, _holders.Length);
        for (int i = 0; i < limit; i++)
        {
            var h = _holders[i];
            if (h != null && (h.IsDestroyed || !h.Enabled)) _holders[i] = h = null;
            if (h == null) { _holders[i] = b; _heldSince[i] = now; return true; }
        }
        return false;
    }

    public float HeldSince(NpcBrain b)
    {
        for (int i = 0; i < _holders.Length; i++) if (_holders[i] == b) return _heldSince[i];
        return float.NaN;
    }

    public void Release(NpcBrain b)
    {
        for (int i = 0; i < _holders.Length; i++) if (_holders[i] == b) _holders[i] = null;
    }

    /// <summary>A soldier leaving the fight gives up its token and its flank.</summary>
    public void Leave(NpcBrain b)
    {
        Release(b);
        if (flanker == b) flanker = null;
    }

    /// <summary>The soldier working round the player's flank, if any.</summary>
    public NpcBrain? flanker;

    /// <summary>A token holder other than <paramref name="not"/>, or null.</summary>
    public NpcBrain? AnyHolder(NpcBrain not)
    {
        for (int i = 0; i < _holders.Length; i++)
            if (_holders[i] is { } h && h != not && h.Enabled && !h.IsDestroyed) return h;
        return null;
    }

    public void Saw(Vector3 p, float now) { sharedLkp = p; sharedSeenTime = now; }
}
