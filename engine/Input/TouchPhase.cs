namespace tevro.engine;

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Canceled }
