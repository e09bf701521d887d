namespace tevro.engine;

/// <summary>The keys a text field edits with besides characters: caret moves, selection and the clipboard.</summary>
public enum EditKey : byte { None, Left, Right, Home, End, Delete, SelectAll, Copy, Cut, Paste }

/// <summary>One typed character (<see cref="Key"/> None) or one editing key, with shift held for a key that extends the selection.</summary>
public readonly record struct KeyStroke(char Char, EditKey Key, bool Shift);
