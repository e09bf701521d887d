namespace tevro.ads;

/// <summary>Ad formats; a value's name is the facade's notification scope for the format.</summary>
public enum AdsType : byte { BANNER = 0, INTERSTITIAL = 1, REWARDED = 2, NATIVE = 3, RWD_INTER = 4, APP_OPEN = 5 }
