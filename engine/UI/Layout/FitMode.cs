namespace tevro.engine;

/// <summary>How a content-size fitter sizes an axis.</summary>
public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }
