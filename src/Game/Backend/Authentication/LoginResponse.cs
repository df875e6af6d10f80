namespace Authentication;

/// <summary>The reply of a guest login and of a token refresh; keys are the field names.</summary>
[Serializable]
public sealed class LoginResponse
{
    public DateTime creation_time;
    public string guest_secret = "";
    public string user_id = "";
    public string auth_token = "";
    public string refresh_token = "";
    public int auth_token_expires_in;
    public int refresh_token_expires_in;
}
