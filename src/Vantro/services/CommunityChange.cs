using Platform.Backend;

namespace Vantro.Service;

/// <summary>
/// A change the friends and teams service or the challenge service sends: its reply first marks the service's
/// cache old (<c>markOld</c>), then answers success with the text of the success key, or the extracted error code
/// (still a success when it is one of the codes that mean it is done already).
/// </summary>
internal static class CommunityChange
{
    public static void Send(LogEventRequest request, Action markOld, string successKey, string defaultCode,
        Action<bool, string> answer, params string[] doneCodes) =>
        BackendSend.Send(request, reply =>
        {
            markOld();
            if (!reply.HasErrors)
            {
                answer(true, Utility.Lang(successKey));
                return;
            }
            var code = Utility.ExtractError(reply.Errors, defaultCode);
            answer(doneCodes.Contains(code), code);
        });
}
