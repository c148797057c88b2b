using System.Text;

namespace TessaroOnline.Backup;

/// <summary>
/// Reads lines ended by "\n", "\r\n" or "\r", and the rest of a text, refusing anything longer than a bound, so a
/// damaged file can never make the reader hold more than the bound in memory.
/// </summary>
internal sealed class BoundedLineReader
{
    private readonly TextReader _reader;
    private readonly char[] _one = new char[1];
    private int _pushedBack = -1;

    public BoundedLineReader(TextReader reader)
    {
        _reader = reader;
    }

    /// <summary>The next line without its end; none at the end of the text.</summary>
    /// <exception cref="InvalidDataException">The line is longer than <paramref name="maxLength"/>.</exception>
    public async Task<string?> ReadLineAsync(int maxLength)
    {
        var line = new StringBuilder();
        while (true)
        {
            var c = await ReadCharAsync();
            if (c < 0)
            {
                return line.Length == 0 ? null : line.ToString();
            }
            if (c == '\n')
            {
                return line.ToString();
            }
            if (c == '\r')
            {
                var next = await ReadCharAsync();
                if (next >= 0 && next != '\n')
                {
                    _pushedBack = next;
                }
                return line.ToString();
            }
            if (line.Length == maxLength)
            {
                throw new InvalidDataException("line too long");
            }
            line.Append((char)c);
        }
    }

    /// <summary>Everything up to the end of the text, unchanged.</summary>
    /// <exception cref="InvalidDataException">The rest is longer than <paramref name="maxLength"/>.</exception>
    public async Task<string> ReadRestAsync(int maxLength)
    {
        var rest = new StringBuilder();
        if (_pushedBack >= 0)
        {
            rest.Append((char)_pushedBack);
            _pushedBack = -1;
        }
        var buffer = new char[4096];
        int read;
        while ((read = await _reader.ReadAsync(buffer.AsMemory())) > 0)
        {
            if (rest.Length + read > maxLength)
            {
                throw new InvalidDataException("text too long");
            }
            rest.Append(buffer, 0, read);
        }
        return rest.ToString();
    }

    private async Task<int> ReadCharAsync()
    {
        if (_pushedBack >= 0)
        {
            var c = _pushedBack;
            _pushedBack = -1;
            return c;
        }
        return await _reader.ReadAsync(_one.AsMemory()) == 0 ? -1 : _one[0];
    }
}
