namespace tevro.engine;

/// <summary>
/// One laid-out line: its pieces, its width without trailing spaces, and its top and baseline measured down
/// from the top of the block. <see cref="EndsParagraph"/> is set when a line feed ended it.
/// </summary>
public readonly record struct TextLine(int FirstPiece, int PieceCount, float Width, float Top, float Baseline, float Height, bool EndsParagraph);
