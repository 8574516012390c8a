using System.Text.Json;
using Engine;

namespace Game.TitleScene;

/// <summary>
/// Signs the player in with the game services and fetches, or on a first start creates, their record on the
/// ranking server under the services' player id. Each step reports through callbacks, never by throwing.
/// </summary>
public static class PlayerRegistration
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Sign-in; on success the ranking server's requests use the services' player id.</summary>
    public static void SignIn(IGameServices services, Action<bool> done) => services.SignIn(ok =>
    {
        if (ok) ApiClient.localPlayerId = services.PlayerId;
        done(ok);
    });

    /// <summary>The player's record into <see cref="SystemManager.userInfo"/>: read it, or create it with the services' name.</summary>
    public static void Login(IGameServices services, Log log, Action succeeded, Action failed)
    {
        ApiClient.GetUserInfo(user =>
        {
            log.Info("GetUserInfo: response=" + JsonSerializer.Serialize(user, Json));
            SystemManager.userInfo = user;
            succeeded();
        }, (status, body) =>
        {
            log.Info($"GetUserInfo failed: id={ApiClient.localPlayerId}, status={status}, msg={body}");
            Create(services, log, succeeded, failed);
        });
    }

    private static void Create(IGameServices services, Log log, Action succeeded, Action failed)
    {
        ApiClient.CreateUser(() =>
        {
            var id = ApiClient.localPlayerId;
            // The services' name may be longer than the ranking allows or hold characters it refuses; a name the
            // server would turn down would fail the registration on every retry.
            var name = UserNameRules.Fit(services.PlayerName);
            if (SystemManager.userInfo is { } user) (user.id, user.name) = (id, name);
            log.Info("CreateUser: " + id);
            ApiClient.UpdateUserName(name, () =>
            {
                log.Info($"UpdateUserName: id={id}, name={name}");
                succeeded();
            }, (status, body) =>
            {
                log.Warning($"UpdateUserName failed: id={id}, name={name}, status={status}, msg={body}");
                failed();
            });
        }, (status, body) =>
        {
            log.Warning($"CreateUser failed: id={ApiClient.localPlayerId}, status={status}, msg={body}");
            failed();
        });
    }
}
