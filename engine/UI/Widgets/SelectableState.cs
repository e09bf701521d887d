namespace tevro.engine;

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }
