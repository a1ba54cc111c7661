using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Konscious.Security.Cryptography;

namespace Vesk.Server.Api;

/// <summary>Why a transfer file could not be opened.</summary>
public enum TransferFileProblem { Damaged, UnsupportedVersion, WrongPassword }

public sealed class TransferFileException(TransferFileProblem problem, string reason) : Exception(reason)
{
    public TransferFileProblem Problem { get; } = problem;
}

/// <summary>Argon2id cost of a transfer file's key.</summary>
public sealed record TransferFileCost(int MemoryKiB, int Iterations, int Parallelism);

/// <summary>
/// The file a player carries to another computer: the player's data, compressed and sealed with AES-GCM under a key
/// that Argon2id derives from the transfer password and a random salt.
/// <code>
/// offset  size  field
///  0       8    "VESKMOVE"
///  8       2    format version (1), little-endian like every number here
/// 10      12    Argon2id memory (KiB), iterations, parallelism
/// 22      16    salt
/// 38      12    nonce
/// 50      16    key check: bytes 32..48 of the Argon2id output (the key is bytes 0..32)
/// 66       4    length N of the sealed data
/// 70       N    sealed data; bytes 0..70 are its associated data, so the header cannot be changed unnoticed
/// 70+N    16    GCM tag
/// 86+N    32    SHA-256 of everything before it
/// </code>
/// The trailing SHA-256 stays in every later version, so a damaged file is told apart from a newer one, and the key
/// check tells a wrong password apart from a file altered after it was sealed.
/// </summary>
public static class TransferFile
{
    public const ushort Version = 1;
    /// <summary>Largest file accepted, and largest data unpacked from one.</summary>
    public const int MaxFileBytes = 512 * 1024;
    const int MaxPlainBytes = 8 * 1024 * 1024;
    static readonly byte[] Magic = "VESKMOVE"u8.ToArray();
    const int HeaderBytes = 70, TagBytes = 16, DigestBytes = 32, SaltBytes = 16, NonceBytes = 12, CheckBytes = 16, KeyBytes = 32;

    public static byte[] Seal(ReadOnlySpan<byte> plain, string password, TransferFileCost cost)
    {
        var packed = Compress(plain);
        var file = new byte[HeaderBytes + packed.Length + TagBytes + DigestBytes];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], cost.MemoryKiB);
        BinaryPrimitives.WriteInt32LittleEndian(span[14..], cost.Iterations);
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], cost.Parallelism);
        var salt = span.Slice(22, SaltBytes);
        RandomNumberGenerator.Fill(salt);
        RandomNumberGenerator.Fill(span.Slice(38, NonceBytes));
        var derived = Derive(password, salt.ToArray(), cost);
        derived.AsSpan(KeyBytes, CheckBytes).CopyTo(span.Slice(50, CheckBytes));
        BinaryPrimitives.WriteInt32LittleEndian(span[66..], packed.Length);
        using (var gcm = new AesGcm(derived.AsSpan(0, KeyBytes), TagBytes))
            gcm.Encrypt(span.Slice(38, NonceBytes), packed, span.Slice(HeaderBytes, packed.Length), span.Slice(HeaderBytes + packed.Length, TagBytes),
                span[..HeaderBytes]);
        CryptographicOperations.ZeroMemory(derived);
        SHA256.HashData(span[..^DigestBytes], span[^DigestBytes..]);
        return file;
    }

    /// <summary>The data sealed in <paramref name="file"/>; throws <see cref="TransferFileException"/> when it cannot be opened.</summary>
    public static byte[] Open(ReadOnlySpan<byte> file, string password)
    {
        if (file.Length < HeaderBytes + TagBytes + DigestBytes || !file[..Magic.Length].SequenceEqual(Magic))
            throw new TransferFileException(TransferFileProblem.Damaged, "not a transfer file, or cut short");
        if (!SHA256.HashData(file[..^DigestBytes]).AsSpan().SequenceEqual(file[^DigestBytes..]))
            throw new TransferFileException(TransferFileProblem.Damaged, "the file's checksum does not match");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[8..]);
        if (version != Version) throw new TransferFileException(TransferFileProblem.UnsupportedVersion, $"format version {version}");
        var cost = new TransferFileCost(BinaryPrimitives.ReadInt32LittleEndian(file[10..]), BinaryPrimitives.ReadInt32LittleEndian(file[14..]),
            BinaryPrimitives.ReadInt32LittleEndian(file[18..]));
        var length = BinaryPrimitives.ReadInt32LittleEndian(file[66..]);
        if (!Plausible(cost) || length != file.Length - HeaderBytes - TagBytes - DigestBytes)
            throw new TransferFileException(TransferFileProblem.Damaged, "the header does not describe this file");

        var derived = Derive(password, file.Slice(22, SaltBytes).ToArray(), cost);
        try
        {
            if (!CryptographicOperations.FixedTimeEquals(derived.AsSpan(KeyBytes, CheckBytes), file.Slice(50, CheckBytes)))
                throw new TransferFileException(TransferFileProblem.WrongPassword, "wrong transfer password");
            var packed = new byte[length];
            using (var gcm = new AesGcm(derived.AsSpan(0, KeyBytes), TagBytes))
            {
                try
                {
                    gcm.Decrypt(file.Slice(38, NonceBytes), file.Slice(HeaderBytes, length), file.Slice(HeaderBytes + length, TagBytes), packed,
                        file[..HeaderBytes]);
                }
                catch (AuthenticationTagMismatchException)
                {
                    throw new TransferFileException(TransferFileProblem.Damaged, "the sealed data was altered");
                }
            }
            return Decompress(packed);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(derived);
        }
    }

    /// <summary>Bounds that keep a hostile header from asking for gigabytes or minutes of key derivation.</summary>
    static bool Plausible(TransferFileCost c) =>
        c.Parallelism is >= 1 and <= 16 && c.Iterations is >= 1 and <= 16 && c.MemoryKiB >= 8 * c.Parallelism && c.MemoryKiB <= 256 * 1024;

    static byte[] Derive(string password, byte[] salt, TransferFileCost cost)
    {
        using var argon = new Argon2id(Encoding.UTF8.GetBytes(password))
        {
            Salt = salt,
            MemorySize = cost.MemoryKiB,
            Iterations = cost.Iterations,
            DegreeOfParallelism = cost.Parallelism,
        };
        return argon.GetBytes(KeyBytes + CheckBytes);
    }

    static byte[] Compress(ReadOnlySpan<byte> plain)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(plain);
        return output.ToArray();
    }

    static byte[] Decompress(byte[] packed)
    {
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = deflate.Read(chunk)) > 0)
            {
                if (output.Length + n > MaxPlainBytes) throw new TransferFileException(TransferFileProblem.Damaged, "the data unpacks too large");
                output.Write(chunk, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new TransferFileException(TransferFileProblem.Damaged, "the sealed data does not unpack");
        }
    }
}
