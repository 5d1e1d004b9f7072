using System.Text;

namespace Kestrune;

public static class StringUtils
{
    private const string ReservedCharacters = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Escapes a text for a mail link: spaces as %20, reserved and non-ASCII bytes as lower-case %xx,
    /// and a backslash followed by n as a line break.</summary>
    public static string EscapeUrlString(string text)
    {
        var builder = new StringBuilder(text.Length * 2);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ')
            {
                builder.Append('+');
            }
            else if (b < 32 || b > 126 || ReservedCharacters.Contains((char)b))
            {
                builder.Append('%').Append(b.ToString("x2"));
            }
            else
            {
                builder.Append((char)b);
            }
        }
        return builder.ToString().Replace("%5cn", "%0d%0a").Replace("+", "%20");
    }
}
