namespace Throng.Engine.Audio;

/// <summary>A sound card's stream that takes whole blocks of 16-bit samples as it has room for them.</summary>
public interface IBlockStream
{
    /// <summary>True while the stream has room for another block.</summary>
    bool WantsBlock { get; }

    /// <summary>Hands the card the next block, of the queue's block length.</summary>
    void Submit(ReadOnlySpan<short> block);
}
