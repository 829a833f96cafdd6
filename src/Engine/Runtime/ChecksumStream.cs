using System.Security.Cryptography;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// A write-only stream that passes its bytes on to another and keeps a running SHA-256 of
/// everything written so far, readable at any point without allocating.
/// </summary>
internal sealed class ChecksumStream : Stream
{
    private readonly Stream _inner;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] _digest = new byte[32];

    public ChecksumStream(Stream inner) => _inner = inner;

    /// <summary>Writes the hex checksum of everything written so far into <paramref name="hex"/> (64 chars).</summary>
    public int CurrentChecksum(Span<char> hex)
    {
        _hash.GetCurrentHash(_digest);
        Convert.TryToHexString(_digest, hex, out int n);
        return n;
    }

    /// <summary>Pushes what was written to the operating system, so a killed process keeps it.</summary>
    public void FlushToSystem() => _inner.Flush();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        _hash.AppendData(buffer);
        _inner.Write(buffer);
    }

    public override void Flush() => _inner.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
            _hash.Dispose();
        }
        base.Dispose(disposing);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
