namespace Farshot.Game.FrontEnd;

/// <summary>
/// The outside pages the front end may open, as configured values: the game's store page, the maker's other games
/// and the privacy policy. Nothing else is ever handed to the browser from the menu.
/// </summary>
public sealed class FrontEndLinks
{
    public string RateUsURL = "";
    public string MoreGamesURL = "";
    public string PrivacyPolicyURL = "";

    /// <summary>The game's own pages.</summary>
    public static FrontEndLinks GameDefaults() => new()
    {
        RateUsURL = "https://farshot.example/store",
        MoreGamesURL = "https://farshot.example/games",
        PrivacyPolicyURL = "https://farshot.example/privacy",
    };
}
