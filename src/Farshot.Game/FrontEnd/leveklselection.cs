/*
 * Each button method passes a fixed scene index to PlayAndLoad, which starts the crash sound on an
 * object of its own and then loads the scene; Escape goes to scene 0 without the sound.
 */
using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>An older level selector: a crash sound that outlives the switch, then a direct scene load.</summary>
public class leveklselection : Behaviour
{
    public AudioClip? crash1;
    public GameObject? go;

    public void level1() => PlayAndLoad(3);
    public void level2() => PlayAndLoad(4);
    public void level3() => PlayAndLoad(5);
    public void level4() => PlayAndLoad(6);
    public void gotomenu() => PlayAndLoad(0);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Scenes.LoadScene(0);
    }

    void PlayAndLoad(int scene)
    {
        if (!SceneRef.Missing(this, crash1, nameof(crash1)))
        {
            PlayClipAt(crash1!, 2f);
            // PlayClipAt has just set go; it must be kept before LoadScene, or the switch would
            // cut the sound off.
            DontDestroyOnLoad(go!);
        }
        Scenes.LoadScene(scene);
    }

    void PlayClipAt(AudioClip clip, float volume)
    {
        go = CreateObject("One shot audio");
        go.Transform.Position = Transform.Position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.MinDistance = 20f;
        source.Play();
        // The delayed destroy removes the carrier once the clip's length has passed.
        Destroy(go, clip.Length);
    }
}
