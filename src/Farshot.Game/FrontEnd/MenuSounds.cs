using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>The menu's music loop and the click of its buttons.</summary>
public class MenuSounds : Behaviour
{
    public AudioSource? music;
    public AudioSource? clicks;
    public AudioClip? click;
    public AudioClip? move;

    protected override void Start()
    {
        if (music is { IsPlaying: false }) music.Play();
    }

    public void Click() => clicks?.PlayOneShot(click, 0.8f);

    public void Move() => clicks?.PlayOneShot(move ?? click, 0.35f);
}
