namespace Game;

/// <summary>The ranking report of a mode: at most 50 players, best first.</summary>
public sealed class UserReportList
{
    public UserReportItem[] users = [];

    public sealed class UserReportItem
    {
        public string name = "";
        public int best_time = UserInfo.NoTime;
        public int best_jump = UserInfo.NoJump;
        /// <summary>Whether the server replayed this record and it reproduced.</summary>
        public bool verified;
        /// <summary>The id to fetch the record's replay by (<see cref="ApiClient.GetReplay"/>); empty when it has none.</summary>
        public string replay = "";
    }
}
