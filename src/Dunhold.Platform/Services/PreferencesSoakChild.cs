namespace Dunhold.Platform.Services;

/// <summary>
/// The worker of the store's crash soak test (<c>dunhold --prefs-soak-child PATH</c>): locks the store,
/// then saves it in a loop until killed. Save number n sets every key to values derived from n alone,
/// so a store loaded after a kill at any moment must show one n throughout. Each run continues from the
/// counter it finds, so n only grows across runs. After the first save the worker prints
/// <see cref="ReadyLine"/> on standard output; it stops by itself when its standard input closes, so it
/// never outlives a test process that dies.
/// </summary>
public static class PreferencesSoakChild
{
    /// <summary>The line printed once the first save is done.</summary>
    public const string ReadyLine = "ready";

    /// <summary>About as many keys of each type as the game itself keeps.</summary>
    internal const int IntKeyCount = 24;

    internal const int FloatKeyCount = 36;

    internal static string IntKey(int index) => $"soak_int_{index:D2}";

    internal static string FloatKey(int index) => $"soak_float_{index:D2}";

    /// <summary>The float written under key <paramref name="index"/> by save number <paramref name="n"/>.</summary>
    internal static float FloatValue(int n, int index) => (n * 0.125f) + index;

    /// <summary>Runs the loop; returns 0 when standard input closes, 1 when the store is in use.</summary>
    public static int Run(string path)
    {
        StoreLock storeLock;
        try
        {
            storeLock = StoreLock.Acquire(path);
        }
        catch (PreferencesInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (storeLock)
        {
            var prefs = new FilePreferences(path, new StandardErrorLog());
            int n = prefs.GetInt(IntKey(0));
            var stdinClosed = new ManualResetEventSlim();
            var watcher = new Thread(() => WaitForEndOfInput(stdinClosed)) { IsBackground = true };
            watcher.Start();

            bool announced = false;
            while (!stdinClosed.IsSet)
            {
                n++;
                for (int i = 0; i < IntKeyCount; i++)
                {
                    prefs.SetInt(IntKey(i), n);
                }

                for (int i = 0; i < FloatKeyCount; i++)
                {
                    prefs.SetFloat(FloatKey(i), FloatValue(n, i));
                }

                prefs.Save();
                if (!announced)
                {
                    Console.Out.WriteLine(ReadyLine);
                    Console.Out.Flush();
                    announced = true;
                }
            }
        }

        return 0;
    }

    private static void WaitForEndOfInput(ManualResetEventSlim closed)
    {
        using var input = Console.OpenStandardInput();
        var buffer = new byte[256];
        while (input.Read(buffer) > 0)
        {
        }

        closed.Set();
    }

    private sealed class StandardErrorLog : ILog
    {
        public void Write(string message) => Console.Error.WriteLine(message);
    }
}
