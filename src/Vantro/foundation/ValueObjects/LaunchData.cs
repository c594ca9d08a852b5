namespace Vantro.ValueObject;

/// <summary>The account and activity that the debug login starts with.</summary>
public class LaunchData
{
    public LaunchData(string username, string password, string gameId)
    {
        Username = username;
        Password = password;
        GameId = gameId;
    }

    public string Username { get; set; }

    public string Password { get; set; }

    public string GameId { get; set; }
}
