/*
 * Moves a single 64 KB window over a forward-only input and keeps the state of one current entry.
 * Next parses a local header and thereby settles which of four readers Read will use: stored data,
 * the platform's inflater, the managed inflater, or a search for the descriptor. Whichever is
 * used, the compressed and uncompressed bytes are counted, and FinishEntry compares the counts and
 * the CRC with the header or descriptor once the data ends. The caller alternates Next with Read
 * until 0; entries it does not finish are read to their end by Next, and the central directory
 * closes the walk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip.Compression;

namespace Corvane;

/// <summary>One entry header met by <see cref="ZipEntryReader"/>: its name, kind and the uncompressed size the header states (0 when it follows the data).</summary>
internal readonly record struct ZipLocalEntry(string Name, bool IsDirectory, long Size);

/// <summary>
/// Reads a zip archive forward, entry after entry, from the local headers alone, as a stream or a pipe
/// delivers it: stored and deflated data, sizes in the header or in a data descriptor after the data,
/// zip64 sizes. Every entry's bytes are checked against its CRC and size when its end is read. Deflated data
/// whose length the header gives is inflated by the platform's zlib; only data whose end must be found by
/// inflating it goes through the managed inflater.
/// </summary>
internal sealed class ZipEntryReader : IDisposable
{
    /// <summary>
    /// The signatures are written as little-endian numbers: 0x04034b50 stands in the archive as the
    /// bytes 50 4b 03 04.
    /// </summary>
    private const uint LocalHeader = 0x04034b50;
    private const uint CentralHeader = 0x02014b50;
    private const uint EndOfCentral = 0x06054b50;
    private const uint Zip64EndOfCentral = 0x06064b50;
    private const uint Zip64Locator = 0x07064b50;
    private const uint DescriptorSignature = 0x08074b50;
    private const ushort Zip64Extra = 0x0001;
    private const int Stored = 0;
    private const int Deflated = 8;
    /// <summary>
    /// Also the limit for Fill: a header or directory record has to fit in the window whole.
    /// </summary>
    private const int BufferSize = 64 * 1024;
    /// <summary>
    /// DescriptorSignature in the order its bytes have in the stream, for searching the window.
    /// </summary>
    private static ReadOnlySpan<byte> DescriptorMark => [0x50, 0x4b, 0x07, 0x08];

    private readonly Stream _input;
    private readonly byte[] _buffer = new byte[BufferSize];
    private readonly Inflater _inflater = new(noHeader: true);
    private readonly Crc32 _crc = new();
    private readonly Stream _compressed;
    /// <summary>
    /// The unread bytes are those from _start up to _end. _offset is the position of _start in the
    /// whole input and serves the error messages.
    /// </summary>
    private int _start;
    private int _end;
    private bool _inputEnded;
    private long _offset;
    /// <summary>
    /// Bytes handed to the managed inflater but not yet consumed from the window. They must stay
    /// where they are until it has used them, so Fill, which moves bytes, is called only when it
    /// needs input.
    /// </summary>
    private int _inflaterInput;

    // The entry being read.
    private bool _inEntry;
    private string _name = "";
    private bool _deflated;
    private bool _hasDescriptor;
    /// <summary>
    /// Decides whether the sizes in the entry's data descriptor are read as 8 or 4 bytes each.
    /// </summary>
    private bool _zip64;
    private long _expectedCrc;
    /// <summary>
    /// -1 marks stored data of unknown length. 0 together with a descriptor marks deflated data
    /// whose end the managed inflater must find.
    /// </summary>
    private long _compressedSize;
    private long _size;
    /// <summary>
    /// _consumed counts bytes of the entry's data in the archive, _produced the bytes given to the
    /// caller; for stored data they agree.
    /// </summary>
    private long _consumed;
    private long _produced;
    private bool _dataEnded;
    /// <summary>
    /// Set when the input ends inside the entry's data. ReadData returns 0 there as it does at the
    /// proper end, so its callers need this flag to tell the two apart.
    /// </summary>
    private bool _cutOff;
    private DeflateStream? _native;

    public ZipEntryReader(Stream input)
    {
        _input = input;
        _compressed = new CompressedData(this);
    }

    /// <summary>The next entry's header, or null after the last one. Damaged or unsupported headers throw <see cref="InvalidDataException"/>.</summary>
    public ZipLocalEntry? Next()
    {
        // An unfinished entry is read through rather than jumped over, so the window ends up at
        // the next header and skipped entries pass the same CRC and size checks.
        if (_inEntry && !_dataEnded)
            Skip();
        _inEntry = false;
        if (!Fill(4))
            throw Damaged("the archive is cut off before its central directory");
        var signature = ReadUInt32(0);
        if (signature is CentralHeader or EndOfCentral or Zip64EndOfCentral)
        {
            ReadDirectory();
            return null;
        }
        if (signature != LocalHeader)
            throw Damaged("no entry header at byte " + _offset);
        if (!Fill(30))
            throw Damaged("a cut-off header");
        var flags = ReadUInt16(6);
        var method = ReadUInt16(8);
        _expectedCrc = ReadUInt32(14);
        _compressedSize = ReadUInt32(18);
        _size = ReadUInt32(22);
        int nameLength = ReadUInt16(26), extraLength = ReadUInt16(28);
        // Name and extra field must be in the window together with the fixed 30 bytes, because
        // offsets count from _start and nothing is consumed until all are read.
        if (!Fill(30 + nameLength + extraLength))
            throw Damaged("a cut-off header");
        _name = Encoding.UTF8.GetString(_buffer, _start + 30, nameLength);
        // Comes before the sizes are used below, since it may replace 32-bit placeholders with the
        // real 64-bit values.
        ReadZip64Sizes(_buffer.AsSpan(_start + 30 + nameLength, extraLength));
        Consume(30 + nameLength + extraLength);

        if ((flags & 1) != 0)
            throw Damaged("entry " + _name + " is encrypted, which is not supported");
        if (method is not (Stored or Deflated))
            throw Damaged("entry " + _name + " uses compression method " + method + ", which is not supported");
        _deflated = method == Deflated;
        // Bit 3 says that the CRC and sizes follow the data in a descriptor.
        _hasDescriptor = (flags & 8) != 0;
        _consumed = _produced = 0;
        _dataEnded = false;
        _crc.Reset();
        _inflater.Reset();
        _inflaterInput = 0;
        _cutOff = false;
        _inEntry = true;
        // An entry with a descriptor may still state its compressed size in the header; a nonzero
        // value is then used as the bound.
        var sizeKnown = !_hasDescriptor || _compressedSize > 0;
        if (!_deflated && !sizeKnown)
            _compressedSize = -1;
        _native?.Dispose();
        _native = null;
        // DeflateStream reads ahead of what it inflates. It is used only with a known size,
        // because the bound in CompressedData keeps it from swallowing the descriptor or the next
        // header.
        if (_deflated && _compressedSize > 0)
            _native = new DeflateStream(_compressed, CompressionMode.Decompress, leaveOpen: true);
        return new ZipLocalEntry(_name, _name.EndsWith('/'), _hasDescriptor && !sizeKnown ? 0 : _size);
    }

    /// <summary>Uncompressed bytes of the current entry; 0 at its end, once its CRC and size were found right.</summary>
    public int Read(byte[] destination)
    {
        // Reading on after the end is harmless and does not repeat the checks. The destination
        // must not be empty, because a result of 0 bytes is taken as the end of the data.
        if (_dataEnded)
            return 0;
        var read = _native != null ? InflateNative(destination)
            : _deflated ? Inflate(destination)
            : _compressedSize < 0 ? ReadUntilDescriptor(destination)
            : ReadStored(destination);
        if (read > 0)
        {
            // The CRC covers the uncompressed bytes and has to be current before the next call:
            // ReadUntilDescriptor compares it with a possible descriptor.
            _crc.Update(new ArraySegment<byte>(destination, 0, read));
            _produced += read;
            return read;
        }
        FinishEntry();
        return 0;
    }

    public void Dispose()
    {
        // The reader owns the input stream and closes it along with itself.
        _native?.Dispose();
        _input.Dispose();
    }

    private int Available => _end - _start;

    private int ReadStored(byte[] destination)
    {
        var count = ReadData(destination);
        if (_cutOff)
            throw Damaged("entry " + _name + " is cut off");
        return count;
    }

    // The entry's data as the header bounds it; at a cut-off input it ends early and says so.
    private int ReadData(Span<byte> destination)
    {
        var left = _compressedSize - _consumed;
        if (left == 0 || destination.IsEmpty)
            return 0;
        // Refills only an empty window, so a read may return less than was asked for; only 0 has a
        // meaning.
        if (Available == 0 && !Fill(1))
        {
            _cutOff = true;
            return 0;
        }
        var count = (int)Math.Min(Math.Min(left, Available), destination.Length);
        _buffer.AsSpan(_start, count).CopyTo(destination);
        Consume(count);
        _consumed += count;
        return count;
    }

    private int InflateNative(byte[] destination)
    {
        int produced;
        try
        {
            // A cut-off input looks like a normal end of stream to the platform's inflater, which
            // may throw or just return. An exception thrown with _cutOff set goes out unchanged; a
            // plain return is caught by the test after the block.
            produced = _native!.Read(destination, 0, destination.Length);
        }
        catch (InvalidDataException e) when (!_cutOff)
        {
            throw Damaged("entry " + _name + " has damaged deflate data: " + e.Message);
        }
        if (_cutOff)
            throw Damaged("entry " + _name + " is cut off");
        if (produced == 0)
        {
            _native.Dispose();
            _native = null;
        }
        return produced;
    }

    private int Inflate(byte[] destination)
    {
        while (true)
        {
            int produced;
            try
            {
                produced = _inflater.Inflate(destination, 0, destination.Length);
            }
            catch (SharpZipBaseException e)
            {
                throw Damaged("entry " + _name + " has damaged deflate data: " + e.Message);
            }
            if (produced > 0)
                return produced;
            if (_inflater.IsFinished)
            {
                // The inflater stops at the end of the deflate data: what it did not use belongs to what follows.
                Consume(_inflaterInput - _inflater.RemainingInput);
                _inflaterInput = 0;
                _consumed = _inflater.TotalIn;
                return 0;
            }
            // Without output, end or need for input the loop could make no progress, so this is
            // treated as damage.
            if (!_inflater.IsNeedingInput)
                throw Damaged("entry " + _name + " has damaged deflate data");
            // The inflater has used all it was given, so the window may move past it now. On the
            // first pass the count is 0.
            Consume(_inflaterInput);
            // With the length unknown, whatever the window holds is offered, and the surplus is
            // left unconsumed at the end. A header that states 0 compressed bytes without a
            // descriptor gives left = 0 and is refused, as even empty deflate data takes some
            // bytes.
            var left = _hasDescriptor && _compressedSize == 0 ? BufferSize : _compressedSize - _inflater.TotalIn;
            if (left <= 0 || !Fill(1))
                throw Damaged("entry " + _name + " is cut off");
            _inflaterInput = (int)Math.Min(Available, left);
            _inflater.SetInput(_buffer, _start, _inflaterInput);
        }
    }

    // Stored data of unknown length ends where a descriptor follows whose CRC and size match the bytes before it.
    private int ReadUntilDescriptor(byte[] destination)
    {
        // 28 bytes hold the longest descriptor, 24, and the signature after it. Near the end of
        // the input fewer may remain, which is an error only when nothing is left.
        if (!Fill(28) && Available == 0)
            throw Damaged("entry " + _name + " is cut off before its data descriptor");
        var window = _buffer.AsSpan(_start, Available);
        var mark = window.IndexOf(DescriptorMark);
        // Data is handed out only up to a mark, so when a mark stands at the front, the CRC and
        // counts cover exactly the bytes before it and can be compared. If they differ, the mark
        // is data and the next one is sought: found at 9 in the slice, it lies at 10 in the
        // window.
        if (mark == 0)
        {
            if (IsDescriptorHere())
                return 0;
            var next = window[1..].IndexOf(DescriptorMark);
            mark = next < 0 ? -1 : next + 1;
        }
        // Bytes before a possible descriptor are data; with none in sight the last three may start one.
        var safe = mark > 0 ? mark : _inputEnded ? Available : Available - 3;
        // With 100 bytes and no mark in sight 97 are given out and 3 wait for more input; with a
        // mark at 10, 10 are given out and the next call tests the mark.
        var count = Math.Min(safe, destination.Length);
        window[..count].CopyTo(destination);
        Consume(count);
        _consumed += count;
        return count;
    }

    private bool IsDescriptorHere()
    {
        var crc = _crc.Value;
        // Two layouts are tried: signature, CRC and two 4-byte sizes make 16 bytes, with 8-byte
        // sizes 24.
        if (Available >= 16 && ReadUInt32(4) == crc && ReadUInt32(8) == _consumed && ReadUInt32(12) == _produced && FollowedBySignature(16))
            return true;
        return Available >= 24 && ReadUInt32(4) == crc && ReadInt64(8) == _consumed && ReadInt64(16) == _produced && FollowedBySignature(24);
    }

    /// <summary>
    /// Matching values alone do not prove a descriptor; a known record or the end of the input must
    /// follow. Since the caller asked for 28 bytes, having exactly 16 or 24 means that the input
    /// has ended.
    /// </summary>
    private bool FollowedBySignature(int at) =>
        Available == at || (Available >= at + 4 && ReadUInt32(at) is LocalHeader or CentralHeader or EndOfCentral or Zip64EndOfCentral);

    private void FinishEntry()
    {
        // Must come before the checks, because it supplies the CRC and sizes they compare with.
        if (_hasDescriptor)
            ReadDescriptor();
        // Set ahead of the checks, so after one of them has thrown, neither Read nor Next reads
        // this entry's data again.
        _dataEnded = true;
        if (_consumed != _compressedSize)
            throw Damaged("entry " + _name + " has " + _consumed + " bytes of data where " + _compressedSize + " were announced");
        if (_produced != _size)
            throw Damaged("entry " + _name + " holds " + _produced + " bytes where " + _size + " were announced");
        if (_crc.Value != _expectedCrc)
            throw Damaged("entry " + _name + " fails its CRC check");
    }

    private void ReadDescriptor()
    {
        // The result is ignored on purpose, since a descriptor at the end of the input may be
        // shorter. The exact length is demanded below, once it is known whether the optional
        // signature is there: 12 bytes at least, 24 with signature and 8-byte sizes.
        Fill(28);
        var at = Available >= 4 && ReadUInt32(0) == DescriptorSignature ? 4 : 0;
        var sizeBytes = _zip64 ? 8 : 4;
        if (!Fill(at + 4 + 2 * sizeBytes))
            throw Damaged("entry " + _name + " is cut off in its data descriptor");
        _expectedCrc = ReadUInt32(at);
        var compressed = _zip64 ? ReadInt64(at + 4) : ReadUInt32(at + 4);
        _size = _zip64 ? ReadInt64(at + 4 + sizeBytes) : ReadUInt32(at + 4 + sizeBytes);
        Consume(at + 4 + 2 * sizeBytes);
        if (compressed != _consumed)
            throw Damaged("entry " + _name + " has " + _consumed + " bytes of data where its descriptor says " + compressed);
        _compressedSize = compressed;
    }

    private void ReadZip64Sizes(ReadOnlySpan<byte> extra)
    {
        _zip64 = false;
        while (extra.Length >= 4)
        {
            var id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            var length = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            // A stated length beyond the extra field is clipped here, and the step at the loop's
            // end is clipped likewise, so a wrong length ends the loop instead of slicing out of
            // range.
            var body = extra.Slice(4, Math.Min(length, extra.Length - 4));
            if (id == Zip64Extra)
            {
                // The field's presence alone widens the descriptor's sizes, even when neither
                // header size is replaced.
                _zip64 = true;
                // Only the fields whose header value is all ones are present, in this order.
                if (_size == uint.MaxValue && body.Length >= 8)
                {
                    _size = BinaryPrimitives.ReadInt64LittleEndian(body);
                    body = body[8..];
                }
                if (_compressedSize == uint.MaxValue && body.Length >= 8)
                    _compressedSize = BinaryPrimitives.ReadInt64LittleEndian(body);
            }
            extra = extra[Math.Min(extra.Length, 4 + length)..];
        }
    }

    // The entries are all read once the directory behind them is whole: an archive cut off there is refused too.
    private void ReadDirectory()
    {
        while (true)
        {
            if (!Fill(4))
                throw Damaged("the archive is cut off in its central directory");
            // Records are measured, not interpreted: fixed part plus the variable lengths it
            // states, or -1 when the fixed part is cut off. The cap on the zip64 record keeps the
            // cast to int in range; a capped record exceeds the window, so Fill refuses it.
            var length = ReadUInt32(0) switch
            {
                CentralHeader => Fill(46) ? 46 + ReadUInt16(28) + ReadUInt16(30) + ReadUInt16(32) : -1,
                Zip64EndOfCentral => Fill(12) ? 12 + (int)Math.Min(ReadInt64(4), BufferSize) : -1,
                Zip64Locator => 20,
                EndOfCentral => Fill(22) ? 22 + ReadUInt16(20) : -1,
                _ => throw Damaged("an unknown record in the central directory at byte " + _offset),
            };
            // Read before Consume, which moves the position that offset 0 refers to.
            var last = ReadUInt32(0) == EndOfCentral;
            if (length < 0 || !Fill(length))
                throw Damaged("the archive is cut off in its central directory");
            Consume(length);
            if (last)
                return;
        }
    }

    private void Skip()
    {
        var scratch = new byte[BufferSize];
        while (Read(scratch) > 0)
        {
        }
    }

    /// <summary>Makes at least <paramref name="count"/> bytes available; false when the input ends first.</summary>
    private bool Fill(int count)
    {
        if (Available >= count)
            return true;
        // Unread bytes move to the front to make room, so spans and absolute positions taken
        // before a call may no longer fit; offsets from _start do.
        if (_start > 0)
        {
            _buffer.AsSpan(_start, Available).CopyTo(_buffer);
            (_end, _start) = (Available, 0);
        }
        while (_end < count && !_inputEnded)
        {
            // Repeated because a pipe may deliver less than asked. When the input ends early, the
            // bytes that did arrive stay available, which ReadUntilDescriptor and ReadDescriptor
            // rely on.
            var read = _input.Read(_buffer, _end, _buffer.Length - _end);
            if (read == 0)
                _inputEnded = true;
            _end += read;
        }
        return Available >= count;
    }

    private void Consume(int count)
    {
        // Does no check of its own: the bytes must have been made available by Fill.
        _start += count;
        _offset += count;
    }

    /// <summary>
    /// As in the two readers below, offsets count from _start, and the caller must have filled the
    /// window that far; otherwise leftover buffer content would be read.
    /// </summary>
    private uint ReadUInt32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(_buffer.AsSpan(_start + at));

    private ushort ReadUInt16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(_start + at));

    private long ReadInt64(int at) => BinaryPrimitives.ReadInt64LittleEndian(_buffer.AsSpan(_start + at));

    private static InvalidDataException Damaged(string what) => new("zip archive: " + what);

    /// <summary>The current entry's compressed bytes, ending where its header says, for the platform's inflater.</summary>
    private sealed class CompressedData(ZipEntryReader reader) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// Both overloads go through ReadData, so whatever the inflater takes in is counted in
        /// _consumed, whether it uses those bytes or not.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => reader.ReadData(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer) => reader.ReadData(buffer);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
