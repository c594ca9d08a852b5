namespace Backend.Accounts;

/// <summary>A request needs password hashing that has not been done yet (see <see cref="PasswordWork"/>).</summary>
internal sealed class PasswordWorkPending : Exception
{
    public PasswordWorkPending() : base("Password hashing is pending.")
    {
    }
}
