/*
 * Resolves bearer credentials by loading the account by id and comparing the token's hash, keeping
 * the outcome for the request's lifetime.
 */
namespace Ledge.Server;

/// <summary>Finds the account a request's "Authorization: Bearer id.token" names, when the token matches.</summary>
public static class Auth
{
    private const string Key = "ledge.account";

    public static async Task<Account?> AccountAsync(HttpContext http, RecordsStore store)
    {
        if (http.Items.TryGetValue(Key, out var known)) return known as Account;
        Account? account = null;
        if (Tokens.TryParseBearer(http.Request.Headers.Authorization, out var id, out var token)
            && await store.FindAccountAsync(id, http.RequestAborted) is { } found && Tokens.Matches(token, found.TokenHash))
            account = found;
        // A null is kept too, so failed credentials are not looked up again.
        http.Items[Key] = account;
        return account;
    }
}
