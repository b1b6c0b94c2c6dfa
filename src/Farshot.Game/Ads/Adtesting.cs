using Farshot.Engine;

namespace Farshot.Game.Ads;

/// <summary>An ad test panel's buttons; they do nothing in a release.</summary>
public class Adtesting : Behaviour
{
    public void showAdmobInit() { }
    public void showveloqInit() { }
}
