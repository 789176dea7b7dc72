using System.Security.Cryptography;
using System.Text;

namespace Blockwise.Server.Api;

// Tickets and custom ids are kept only as hashes, so that a copy of the database opens no account.
public static class Secrets
{
    public const int TicketLength = 32;

    public static string NewTicket() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static string CustomIdHash(string title, string customId) => Hash(title + "\n" + customId);

    public static bool LooksLikeTicket(string ticket) =>
        ticket is { Length: TicketLength } && ticket.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
