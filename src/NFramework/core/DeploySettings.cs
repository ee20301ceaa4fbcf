using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace NFramework;

/// <summary>
/// Deployment settings read from the settings.json shipped beside the program: the save-file
/// cipher's key and initialisation vector, the save-file encryption switch and autosave interval, the advertising slots
/// and timings, the request-signing key and the HTTP listener's address, token and limits. Values are validated when the file is read, so a bad
/// deployment fails at the first use with the file and the key named.
/// A program with no settings file beside it runs on the defaults: the framework's own settings (the
/// listener, the download limit, the signing key) have one each; the game's (cipher, player data, ads)
/// have none, and reading one of those names the file that is missing.
/// </summary>
public sealed class DeploySettings
{
    /// <summary>File name looked for in the program's folder.</summary>
    public const string FileName = "settings.json";

    private const int DefaultMaxDownloadMiB = 256;
    private const ulong DefaultConfirmPriceAtLeast = 1000;

    /// <summary>Largest number of seconds a timing setting takes (a day).</summary>
    private const double MaxSeconds = 86_400;

    private static readonly object gate = new();
    private static DeploySettings current;

    /// <summary>Path of the file these values came from; null when no file was found and the defaults are in force.</summary>
    public string SourcePath { get; private init; }

    // The settings file that was looked for and not found, while the defaults are in force.
    private string missingFile;

    /// <summary>Key of the save-file cipher (cipher.key), 16 ASCII characters.</summary>
    public string CipherKey { get => Required(_cipherKey, "cipher.key"); private init => _cipherKey = value; }

    private readonly string _cipherKey;

    /// <summary>Initialisation vector of the save-file cipher (cipher.iv), 16 ASCII characters.</summary>
    public string CipherIV { get => Required(_cipherIV, "cipher.iv"); private init => _cipherIV = value; }

    private readonly string _cipherIV;

    /// <summary>Whether the save file is enciphered (playerData.isEncrypt).</summary>
    public bool IsEncrypt { get => Required(_isEncrypt, "playerData.isEncrypt"); private init => _isEncrypt = value; }

    private readonly bool _isEncrypt;

    /// <summary>
    /// Seconds between the checks that save the player record when it changed since the last save
    /// (playerData.autoSaveSeconds), more than 0.
    /// </summary>
    public double AutoSaveSeconds { get => Required(_autoSaveSeconds, "playerData.autoSaveSeconds"); private init => _autoSaveSeconds = value; }

    private readonly double _autoSaveSeconds;

    /// <summary>Rewarded-video slot id (ads.rewardSlotId).</summary>
    public string RewardSlotId { get => Required(_rewardSlotId, "ads.rewardSlotId"); private init => _rewardSlotId = value; }

    private readonly string _rewardSlotId;

    /// <summary>Banner slot id (ads.bannerSlotId).</summary>
    public string BannerSlotId { get => Required(_bannerSlotId, "ads.bannerSlotId"); private init => _bannerSlotId = value; }

    private readonly string _bannerSlotId;

    /// <summary>Seconds the simulated advertising SDK takes to load an ad (ads.loadSeconds).</summary>
    public double AdLoadSeconds { get => Required(_adLoadSeconds, "ads.loadSeconds"); private init => _adLoadSeconds = value; }

    private readonly double _adLoadSeconds;

    /// <summary>Seconds a simulated rewarded video plays (ads.videoSeconds).</summary>
    public double AdVideoSeconds { get => Required(_adVideoSeconds, "ads.videoSeconds"); private init => _adVideoSeconds = value; }

    private readonly double _adVideoSeconds;

    /// <summary>Whether the simulated advertising SDK fails every load (ads.failLoads).</summary>
    public bool AdFailLoads { get => Required(_adFailLoads, "ads.failLoads"); private init => _adFailLoads = value; }

    private readonly bool _adFailLoads;

    /// <summary>Application key for request signing (signing.appKey); empty by default, which signs nothing.</summary>
    public string SigningAppKey { get; private init; }

    /// <summary>Largest response body a web task accepts, in bytes (web.maxDownloadMiB, 256 when absent).</summary>
    public long MaxDownloadBytes { get; private init; }

    /// <summary>
    /// Price in coins from which the shop asks before buying (shop.confirmPriceAtLeast, 1000 when absent;
    /// 0 asks before every purchase).
    /// </summary>
    public ulong ConfirmPriceAtLeast { get; private init; }

    /// <summary>The embedded HTTP listener's address, token and limits (listener.*).</summary>
    public ListenerSettings Listener { get; private init; }

    /// <summary>
    /// The settings in force: the settings.json beside the program, read on first use, or the
    /// file last given to <see cref="Load"/>.
    /// </summary>
    public static DeploySettings Current
    {
        get
        {
            var value = Volatile.Read(ref current);
            if (value != null) return value;
            lock (gate)
            {
                string beside = Path.Combine(AppContext.BaseDirectory, FileName);
                current ??= File.Exists(beside) ? Read(beside) : Defaults(beside);
                return current;
            }
        }
    }

    /// <summary>
    /// Reads <paramref name="path"/> and makes it the settings in force. On failure the settings
    /// in force stay as they were.
    /// </summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="InvalidDataException">The file is not JSON, or a key is missing or invalid.</exception>
    public static DeploySettings Load(string path)
    {
        var value = Read(path);
        lock (gate) current = value;
        return value;
    }

    /// <summary>
    /// The settings of a program without a settings file (<paramref name="lookedFor"/>, the file it would
    /// have read): the values of the shipped file for the framework's own settings; the game's settings
    /// throw <see cref="FileNotFoundException"/> when read.
    /// </summary>
    public static DeploySettings Defaults(string lookedFor) => new()
    {
        missingFile = Path.GetFullPath(lookedFor),
        SigningAppKey = "",
        MaxDownloadBytes = DefaultMaxDownloadMiB * 1024L * 1024,
        Listener = new ListenerSettings
        {
            Address = ListenerSettings.DeviceAddress,
            RequireToken = true,
            Token = "",
            HeadersTimeout = TimeSpan.FromSeconds(10),
            BodyTimeout = TimeSpan.FromSeconds(30),
            MinBodyBytesPerSecond = 240,
            KeepAliveTimeout = TimeSpan.FromSeconds(60),
            MaxConnections = 256,
            MaxBodyBytes = 1024 * 1024,
            HandlerTimeout = TimeSpan.FromSeconds(10),
        },
    };

    private T Required<T>(T value, string key) => missingFile == null
        ? value
        : throw new FileNotFoundException($"deployment settings file '{missingFile}' is missing, and the key '{key}' has no default: put the game's settings.json beside the program", missingFile);

    /// <summary>Reads and validates a settings file without making it the one in force.</summary>
    public static DeploySettings Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        if (!File.Exists(full))
            throw new FileNotFoundException($"deployment settings file '{full}' is missing", full);

        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StreamReader(full));
            root = JObject.Load(reader);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"deployment settings file '{full}' is not a JSON object: {e.Message}", e);
        }

        var file = new Reader(root, full);
        return new DeploySettings
        {
            SourcePath = full,
            CipherKey = file.CipherText("cipher.key"),
            CipherIV = file.CipherText("cipher.iv"),
            IsEncrypt = file.Flag("playerData.isEncrypt"),
            AutoSaveSeconds = file.Seconds("playerData.autoSaveSeconds", allowZero: false),
            RewardSlotId = file.Text("ads.rewardSlotId"),
            BannerSlotId = file.Text("ads.bannerSlotId"),
            AdLoadSeconds = file.Seconds("ads.loadSeconds"),
            AdVideoSeconds = file.Seconds("ads.videoSeconds"),
            AdFailLoads = file.Flag("ads.failLoads"),
            SigningAppKey = file.Text("signing.appKey"),
            MaxDownloadBytes = file.MiB("web.maxDownloadMiB", DefaultMaxDownloadMiB) * 1024 * 1024,
            Listener = file.Listener("listener"),
            ConfirmPriceAtLeast = file.Coins("shop.confirmPriceAtLeast", DefaultConfirmPriceAtLeast),
        };
    }

    private readonly struct Reader(JObject root, string path)
    {
        private JToken Find(string key)
        {
            JToken node = root;
            foreach (var part in key.Split('.'))
            {
                node = (node as JObject)?[part];
                if (node == null || node.Type == JTokenType.Null) throw Fail(key, "is missing");
            }
            return node;
        }

        private InvalidDataException Fail(string key, string problem) =>
            new($"deployment settings file '{path}': key '{key}' {problem}");

        public string Text(string key)
        {
            var node = Find(key);
            if (node.Type != JTokenType.String) throw Fail(key, "must be a string");
            string value = (string)node;
            if (string.IsNullOrWhiteSpace(value)) throw Fail(key, "must not be empty");
            return value;
        }

        // AES-128 takes the ASCII bytes as key and IV, so exactly 16 ASCII characters are required.
        public string CipherText(string key)
        {
            string value = Text(key);
            if (value.Length != 16 || value.Any(c => c > 0x7F))
                throw Fail(key, $"must be exactly 16 ASCII characters (found {value.Length} characters{(value.Any(c => c > 0x7F) ? ", not all ASCII" : "")})");
            return value;
        }

        public bool Flag(string key)
        {
            var node = Find(key);
            if (node.Type != JTokenType.Boolean) throw Fail(key, "must be true or false");
            return (bool)node;
        }

        /// <summary>A whole, positive number of MiB; <paramref name="fallback"/> when the key is absent.</summary>
        public long MiB(string key, long fallback)
        {
            if (root.SelectToken(key) is null or { Type: JTokenType.Null }) return fallback;
            var node = Find(key);
            if (node.Type != JTokenType.Integer || (long)node <= 0 || (long)node > 1 << 20) throw Fail(key, "must be a whole number of MiB from 1 to 1048576");
            return (long)node;
        }

        /// <summary>A whole, non-negative number of coins; <paramref name="fallback"/> when the key is absent.</summary>
        public ulong Coins(string key, ulong fallback)
        {
            if (root.SelectToken(key) is null or { Type: JTokenType.Null }) return fallback;
            var node = Find(key);
            if (node is not JValue { Value: long coins } || coins < 0) throw Fail(key, "must be a whole number of coins from 0");
            return (ulong)coins;
        }

        public double Seconds(string key, bool allowZero = true)
        {
            var node = Find(key);
            if (node.Type != JTokenType.Float && node.Type != JTokenType.Integer) throw Fail(key, "must be a number");
            double value = (double)node;
            // Past a day a wait means nothing to a player, and a timer of 1e308 seconds overflows.
            if (!double.IsFinite(value) || value < 0 || value > MaxSeconds) throw Fail(key, $"must be a number of seconds from 0 to {MaxSeconds}");
            if (!allowZero && value == 0) throw Fail(key, "must be more than 0 seconds");
            return value;
        }

        public ListenerSettings Listener(string key)
        {
            string address = Text(key + ".address");
            if (address != ListenerSettings.DeviceAddress && !System.Net.IPAddress.TryParse(address, out _))
                throw Fail(key + ".address", $"must be \"{ListenerSettings.DeviceAddress}\" or an IP address");
            var token = Find(key + ".token");
            if (token.Type != JTokenType.String) throw Fail(key + ".token", "must be a string (empty for a fresh token at each start)");
            return new ListenerSettings
            {
                Address = address,
                RequireToken = Flag(key + ".requireToken"),
                Token = (string)token,
                HeadersTimeout = Limit(key + ".headersSeconds"),
                BodyTimeout = Limit(key + ".bodySeconds"),
                MinBodyBytesPerSecond = Positive(key + ".minBodyBytesPerSecond"),
                KeepAliveTimeout = Limit(key + ".keepAliveSeconds"),
                MaxConnections = (int)Math.Min(Positive(key + ".maxConnections"), int.MaxValue),
                MaxConnectionsPerClient = (int)Math.Min(Positive(key + ".maxConnectionsPerClient"), int.MaxValue),
                ConcurrentHandlers = Flag(key + ".concurrentHandlers"),
                MaxBodyBytes = (long)Positive(key + ".maxBodyBytes"),
                HandlerTimeout = Limit(key + ".handlerSeconds"),
            };
        }

        private TimeSpan Limit(string key) => TimeSpan.FromSeconds(Positive(key));

        private double Positive(string key)
        {
            var node = Find(key);
            double value = node.Type is JTokenType.Float or JTokenType.Integer ? (double)node : double.NaN;
            if (!double.IsFinite(value) || value <= 0) throw Fail(key, "must be a number greater than zero");
            return value;
        }
    }
}
