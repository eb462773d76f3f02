namespace Rackside.Desktop.UI;

/// <summary>
/// Lays a label's rich-text runs out in lines: word wrapping at a width, explicit breaks, and each line's width,
/// all in reference units, into reused buffers (no allocation once warmed up). Pieces keep their run's colour
/// and weight, so colour spans survive wrapping.
/// </summary>
public sealed class TextBlock
{
    public struct Piece
    {
        public int Run;
        public int Start;
        public int Length;
        public float Width;
    }

    public struct Line
    {
        public int FirstPiece;
        public int PieceCount;
        public float Width;
    }

    private Piece[] _pieces = new Piece[64];
    private Line[] _lines = new Line[16];

    public int PieceCount { get; private set; }
    public int LineCount { get; private set; }
    public ReadOnlySpan<Piece> Pieces => _pieces.AsSpan(0, PieceCount);
    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>Measures a span of text in reference units (font size in reference pixels).</summary>
    public delegate float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);

    public void Layout(IReadOnlyList<TextRun> runs, float fontSize, float maxWidth, Measure measure)
    {
        PieceCount = 0;
        LineCount = 0;
        StartLine();
        float lineW = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var s = run.text.AsSpan();
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    EndLine(lineW);
                    StartLine();
                    lineW = 0;
                    i++;
                    continue;
                }
                // A word with the spaces before it; the spaces go when the word starts a new line.
                int start = i;
                while (i < s.Length && s[i] == ' ') i++;
                int wordStart = i;
                while (i < s.Length && s[i] != ' ' && s[i] != '\n') i++;
                float spacesW = wordStart > start ? measure(s.Slice(start, wordStart - start), fontSize, run.bold) : 0f;
                float wordW = i > wordStart ? measure(s.Slice(wordStart, i - wordStart), fontSize, run.bold) : 0f;
                if (maxWidth > 0 && lineW > 0 && lineW + spacesW + wordW > maxWidth + 0.01f && i > wordStart)
                {
                    EndLine(lineW);
                    StartLine();
                    lineW = 0;
                    AddPiece(r, wordStart, i - wordStart, wordW);
                    lineW = wordW;
                }
                else
                {
                    AddPiece(r, start, i - start, spacesW + wordW);
                    lineW += spacesW + wordW;
                }
            }
        }
        EndLine(lineW);
    }

    private void StartLine()
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, LineCount * 2);
        _lines[LineCount] = new Line { FirstPiece = PieceCount, PieceCount = 0, Width = 0 };
    }

    private void EndLine(float width)
    {
        _lines[LineCount].PieceCount = PieceCount - _lines[LineCount].FirstPiece;
        _lines[LineCount].Width = width;
        LineCount++;
    }

    private void AddPiece(int run, int start, int length, float width)
    {
        if (length <= 0) return;
        // Merge with the previous piece of the same run on this line.
        if (PieceCount > _lines[LineCount].FirstPiece)
        {
            ref var last = ref _pieces[PieceCount - 1];
            if (last.Run == run && last.Start + last.Length == start)
            {
                last.Length += length;
                last.Width += width;
                return;
            }
        }
        if (PieceCount == _pieces.Length) Array.Resize(ref _pieces, PieceCount * 2);
        _pieces[PieceCount++] = new Piece { Run = run, Start = start, Length = length, Width = width };
    }
}
