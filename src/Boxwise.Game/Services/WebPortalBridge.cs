using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Services;

/// <summary>
/// The web edition's hook into the portal's page script: asks the page to initialise the portal's
/// interface and logs the user it reports. The desktop has no page, so no answer ever comes.
/// </summary>
public sealed class WebPortalBridge : Component
{
    public const string ObjectName = "PlexaroAPI";
    public const string CallbackName = "OnPlexaroAPILoaded";

    [ThreadStatic] private static WebPortalBridge? s_instance;

    public static WebPortalBridge? Instance => Alive(s_instance) ? s_instance : null;

    protected override void Awake()
    {
        if (Alive(s_instance) && s_instance != this)
        {
            World.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        World.DontDestroyOnLoad(SceneObject);
        SceneObject.Name = ObjectName;
        World.App.EvaluatePageScript(
            $"if (window.PlexaroGameSupport && window.PlexaroGameSupport.initAPI) {{ window.PlexaroGameSupport.initAPI('{ObjectName}', '{CallbackName}'); }}");
    }

    public void OnPortalLoaded(string userInfoString) => OnPortalUserInfo(userInfoString);

    public void OnPortalUserInfo(string userInfoString)
    {
        var fields = userInfoString.Split('|');
        if (fields.Length < 2) return;
        if (!int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int userId)) return;
        // The name comes from the page: keep it to one log line.
        World.Log.Debug($"Plexaro User Info: {ExternalLinks.Printable(fields[1])}, userId: {userId}");
    }
}
