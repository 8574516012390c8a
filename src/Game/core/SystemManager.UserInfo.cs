namespace Game;

public sealed partial class SystemManager
{
    private UserInfo _userInfo = new();

    /// <summary>The player's record on the ranking server, owned by the system manager for the life of the system scene.</summary>
    public static UserInfo? userInfo
    {
        get => Instance?._userInfo;
        set { if (Instance is { } m && value != null) m._userInfo = value; }
    }
}
