using System.Net.Sockets;
using System.Text;

namespace Net.Tests;

/// <summary>What a raw connection got back from the listener.</summary>
internal static class HttpAnswer
{
    /// <summary>
    /// The answer's head (with <paramref name="body"/>, also what follows it in the same read), or all that
    /// came before the listener closed the connection.
    /// </summary>
    public static string Read(NetworkStream stream, bool body = false)
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        try
        {
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                text.Append(Encoding.ASCII.GetString(buffer, 0, n));
                string so = text.ToString();
                int end = so.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end >= 0 && (!body || so.Length > end + 4)) break;
            }
        }
        catch (IOException)
        {
            // Closed by a reset: what came before it stands.
        }
        return text.ToString();
    }
}
