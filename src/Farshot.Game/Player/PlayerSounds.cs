/*
 * Gathers the player's clips from the shared art library on first request and hands the same set
 * to later callers in that world.
 */
using Farshot.Engine;

namespace Farshot.Game.Player;

/// <summary>The player's sound clips, made once per world.</summary>
public sealed class PlayerSounds
{
    public required AudioClip Walk, Run, Crouch, Climb, Jump, Land, Switch;
    /// <summary>
    /// The player controller reorders its hurt sounds while playing them, so it needs a clone of
    /// this shared array.
    /// </summary>
    public required AudioClip[] Hurt;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, PlayerSounds> Cache = new();

    public static PlayerSounds For(World w) => Cache.GetValue(w, static _ => Make());

    static PlayerSounds Make()
    {
        var lib = Art.ArtLibrary.Shared;
        return new()
        {
            Walk = lib.Sound("steps_walk"), Run = lib.Sound("steps_run"), Crouch = lib.Sound("steps_crouch"),
            Climb = lib.Sound("steps_climb"), Jump = lib.Sound("jump"), Land = lib.Sound("land"),
            Switch = lib.Sound("weapon_switch"),
            Hurt = Array.ConvertAll(Art.SoundArt.HurtSounds, lib.Sound),
        };
    }
}
