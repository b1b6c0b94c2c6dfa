using Farshot.Engine;

namespace Farshot.Game.Scenes;

/// <summary>
/// Room in the world's list of playing animations for every animation and animator the level holds, hidden ones
/// included (the effects' stock, soldiers held back), and each one's mixer and clip bindings, made when the level
/// loads instead of the first time that many play at once or one first plays (the knife drawn when offered).
/// </summary>
public static class AnimationRoom
{
    public static void Reserve(World w)
    {
        var clips = new List<Animation>();
        var animators = new List<Animator>();
        w.Scenes.Active.GetComponentsInScene(clips, includeInactive: true);
        w.Scenes.Active.GetComponentsInScene(animators, includeInactive: true);
        AnimationSystem.Reserve(w, clips.Count + animators.Count);
        foreach (var a in clips) a.Prepare();
        foreach (var a in animators) a.Prepare();
    }
}
