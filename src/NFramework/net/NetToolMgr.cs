using System.Security.Cryptography;
using System.Text;

namespace NFramework
{
    /// <summary>Request signatures: the upper-case hexadecimal MD5 of a text, optionally with the application key appended.</summary>
    public static class NetToolMgr
    {
        private const string SettingName = "signing.appKey";

        /// <summary>The application signing key (40 lower-case hexadecimal characters), from the deployment settings.</summary>
        public static readonly string V2appSercetKey = DeploySettings.Current.SigningAppKey;

        /// <summary>The MD5 of the text's UTF-8 bytes as 32 upper-case hexadecimal characters.</summary>
        public static string DoSign(string str)
        {
            byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(str ?? throw new ArgumentNullException(nameof(str))));
            return Convert.ToHexString(digest);
        }

        /// <summary><see cref="DoSign"/> of the text followed directly by the application key.</summary>
        /// <exception cref="InvalidOperationException">The key in the settings is not 40 lower-case hexadecimal characters.</exception>
        public static string DoSignWithTimeAddKey(string str)
        {
            string key = V2appSercetKey;
            // The key itself never goes into the message.
            if (key.Length != 40 || !key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
                throw new InvalidOperationException($"the setting '{SettingName}' must be 40 lower-case hexadecimal characters");
            return DoSign(str + key);
        }
    }
}
