using System.Globalization;

namespace MofuruReversi.Online;

public sealed partial class TestClient
{
    /// <summary>The match server's environment name, bare host and port.</summary>
    public sealed record ClientConfig(string env, string url, int port)
    {
        /// <summary>
        /// "https://host:port" in production, "http://host:port" in development and staging, and
        /// the empty text for any other environment name (compared exactly).
        /// </summary>
        public string ToStringURI() => env switch
        {
            "production" => "https://" + url + ":" + port.ToString(CultureInfo.InvariantCulture),
            "development" or "staging" => "http://" + url + ":" + port.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
    }
}
