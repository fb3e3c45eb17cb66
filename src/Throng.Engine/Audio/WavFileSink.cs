using System.Buffers.Binary;

namespace Throng.Engine.Audio;

/// <summary>
/// Writes the mix to a WAV file, 16-bit PCM mono at <see cref="AudioFormat.SampleRate"/>. The sizes in
/// the header are brought up to date every second or so and when the file is closed, so even a run
/// that was stopped hard leaves a file that plays.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _stream;
    private byte[] _bytes = new byte[2048];
    private long _samples;
    private long _samplesAtHeader;
    private bool _closed;

    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public WavFileSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Storage.WriteTarget.EnsureFreeOrRegular(Path);
        _stream = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    /// <summary>Samples written so far.</summary>
    public long Samples => _samples;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed) throw new InvalidOperationException("the WAV file is closed");
        int need = samples.Length * 2;
        if (_bytes.Length < need) _bytes = new byte[need];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), AudioFormat.ToPcm16(samples[i]));
        _stream.Write(_bytes, 0, need);
        _samples += samples.Length;
        if (_samples - _samplesAtHeader >= AudioFormat.SampleRate) WriteHeader();
    }

    private void WriteHeader()
    {
        long dataBytes = _samples * 2;
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], AudioFormat.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioFormat.SampleRate * AudioFormat.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], AudioFormat.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], AudioFormat.BitsPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue - 36, dataBytes));
        long at = _stream.Position;
        _stream.Position = 0;
        _stream.Write(h);
        _stream.Position = Math.Max(at, HeaderBytes);
        _stream.Flush();
        _samplesAtHeader = _samples;
    }

    public void Dispose()
    {
        if (_closed) return;
        WriteHeader();
        _closed = true;
        _stream.Dispose();
    }
}
