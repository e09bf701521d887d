namespace tevro.engine;

public enum PointerPhase : byte { Down, Move, Up, Cancel }
