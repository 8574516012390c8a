namespace Game;

public sealed partial class SystemManager
{
    private readonly UserInfoContinue _userInfoContinue = new();

    /// <summary>The continue record, owned by the system manager for the life of the system scene.</summary>
    public static UserInfoContinue? userInfoContinue => Instance?._userInfoContinue;
}
