namespace Farshot.Game.Services;

public enum BannersPosition { Bottom = 0, Top = 1, BottomLeft = 2, BottomRight = 3, TopLeft = 4, TopRight = 5 }

public enum BannerType { SimpleBanner = 0, BannerRect = 1, Banner02 = 2 }

public enum VideoRewardType { NONE = 0, EXTRA_TIME = 1, COINS = 2, XCOINS = 3, ONETIME_WEAPON = 4, XADS_FOR_WEAPON_UNLOCK = 5 }

public enum ActiveBannerType { ADMOB = 0, VELOQ = 1 }

/// <summary>Note the order: the opposite of <see cref="ActiveBannerType"/>; stored sequences use these numbers.</summary>
public enum ADNetWork { VELOQ = 0, ADMOB = 1 }
