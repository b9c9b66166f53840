using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Vantor.Core;

/// <summary>
/// Enciphers the selected car's name for the preference store: AES-256-CBC with PKCS#7 padding, stored as Base64
/// of the 16-byte initialisation vector followed by the ciphertext. The key is a build setting (the MSBuild property
/// VantorCipherKey, carried as assembly metadata).
/// </summary>
public sealed class Encryption
{
    public const string KeyMetadataName = "VantorCipherKey";
    private const int VectorLength = 16;

    /// <summary>Source of the initialisation vectors; a strong one, so vectors never repeat from run to run.</summary>
    private readonly RandomNumberGenerator random;
    private readonly byte[] key;
    private readonly Aes rm;
    private readonly UTF8Encoding encoder;

    // Deciphering with the wrong key passes the padding check about 1 time in 256; the bytes it yields are then
    // almost never valid UTF-8, so a strict decoder refuses them instead of handing back garbage as a name.
    private readonly UTF8Encoding strictDecoder = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public Encryption()
        : this(ReadBuildKey())
    {
    }

    /// <summary>Uses a given 32-byte key (tools and tests).</summary>
    public Encryption(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != 32)
        {
            throw new ArgumentException($"The cipher key must be 32 bytes, not {key.Length}.", nameof(key));
        }
        random = RandomNumberGenerator.Create();
        this.key = (byte[])key.Clone();
        rm = Aes.Create();
        rm.KeySize = 256;
        rm.BlockSize = 128;
        rm.Mode = CipherMode.CBC;
        rm.Padding = PaddingMode.PKCS7;
        encoder = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    }

    /// <summary>The build's key: Base64 of 32 bytes from the assembly metadata "VantorCipherKey".</summary>
    public static byte[] ReadBuildKey()
    {
        string? text = typeof(Encryption).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == KeyMetadataName)?.Value;
        if (string.IsNullOrEmpty(text))
        {
            throw new InvalidOperationException($"This build carries no {KeyMetadataName}; set the MSBuild property of that name.");
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"The build's {KeyMetadataName} is not Base64.");
        }
        if (bytes.Length != 32)
        {
            throw new InvalidOperationException($"The build's {KeyMetadataName} is {bytes.Length} bytes; it must be 32.");
        }
        return bytes;
    }

    public string Encrypt(string unencrypted)
    {
        byte[] vector = new byte[VectorLength];
        random.GetBytes(vector);
        byte[] cipher = Encrypt(encoder.GetBytes(unencrypted), vector);
        byte[] whole = new byte[VectorLength + cipher.Length];
        vector.CopyTo(whole, 0);
        cipher.CopyTo(whole, VectorLength);
        return Convert.ToBase64String(whole);
    }

    /// <summary>
    /// Deciphers a value made by <see cref="Encrypt(string)"/>; fails on bad Base64, a short value, bad padding or
    /// bytes that are not UTF-8 text (an <see cref="ArgumentException"/>).
    /// </summary>
    public string Decrypt(string encrypted)
    {
        byte[] whole = Convert.FromBase64String(encrypted);
        if (whole.Length <= VectorLength)
        {
            throw new ArgumentException("Not a valid encrypted string", nameof(encrypted));
        }
        byte[] vector = whole[..VectorLength];
        byte[] cipher = whole[VectorLength..];
        return strictDecoder.GetString(Decrypt(cipher, vector));
    }

    public byte[] Encrypt(byte[] buffer, byte[] vector)
    {
        using ICryptoTransform encryptor = rm.CreateEncryptor(key, vector);
        return Transform(buffer, encryptor);
    }

    public byte[] Decrypt(byte[] buffer, byte[] vector)
    {
        using ICryptoTransform decryptor = rm.CreateDecryptor(key, vector);
        return Transform(buffer, decryptor);
    }

    /// <summary>Runs a whole buffer through one cipher direction; closing the stream processes the final, padded block.</summary>
    public static byte[] Transform(byte[] buffer, ICryptoTransform transform)
    {
        using var memory = new MemoryStream();
        using (var stream = new CryptoStream(memory, transform, CryptoStreamMode.Write, leaveOpen: true))
        {
            stream.Write(buffer, 0, buffer.Length);
        }
        return memory.ToArray();
    }
}
