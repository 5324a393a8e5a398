using System.Security.Cryptography;
using System.Text;

namespace Corvane.DevServer.Tokens;

/// <summary>
/// The key login tokens are signed with, fixed for the life of the server process: from the options,
/// else the settings file's "signingKey", else the environment variable, else random for this process.
/// </summary>
internal sealed class SigningKey
{
    public const string EnvironmentVariable = "CORVANE_DEVSERVER_SIGNING_KEY";

    /// <summary>Shorter keys are refused: HMAC-SHA256 wants at least its own 32 bytes of key.</summary>
    public const int MinLength = 32;

    private SigningKey(byte[] bytes) => Bytes = bytes;

    public byte[] Bytes { get; }

    /// <exception cref="DevServerOptionsException">A configured key is too short.</exception>
    public static SigningKey Resolve(string? fromOptions, string? fromSettings, string? fromEnvironment, Action<string> log)
    {
        var configured = fromOptions ?? fromSettings ?? (string.IsNullOrEmpty(fromEnvironment) ? null : fromEnvironment);
        if (configured is null)
        {
            log($"no signing key configured (settings \"signingKey\" or {EnvironmentVariable}): login tokens are signed with a random key for this process");
            return new SigningKey(RandomNumberGenerator.GetBytes(MinLength));
        }
        var bytes = Encoding.UTF8.GetBytes(configured);
        if (bytes.Length < MinLength)
            throw new DevServerOptionsException($"the signing key must be at least {MinLength} bytes long");
        return new SigningKey(bytes);
    }
}
