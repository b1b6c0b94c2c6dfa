using Farshot.Engine;

namespace Farshot.Game.State;

/// <summary>Kept for the scenes that carry it; it does nothing.</summary>
public class gamecontroler : Behaviour
{
}
