// A child process for the preference store's kill tests: it writes, saves, keeps writing and waits to be killed.
// Usage: Vantor.PrefsChild <store file> unsaved|churn
using Vantor.Platform;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Vantor.PrefsChild <store file> unsaved|churn");
    return 2;
}

var store = SqlitePreferenceStore.OpenFile(args[0]);
store.SetInt("kept_int", 42);
store.SetFloat("kept_float", 2.5f);
store.SetString("kept_text", "saved");
store.Save();

switch (args[1])
{
    case "unsaved":
        // Written after the last save: a kill must lose these and keep everything above.
        store.SetInt("kept_int", 7);
        store.SetString("lost_text", "not saved");
        store.DeleteKey("kept_float");
        Console.WriteLine("READY");
        Thread.Sleep(Timeout.Infinite);
        break;
    case "churn":
        // Saves pairs in a tight loop, so the kill lands in the middle of a commit sooner or later.
        Console.WriteLine("READY");
        for (int i = 0; ; i++)
        {
            store.SetInt("counter", i);
            store.SetString("counter_text", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString("filler", new string('x', 1000 + i % 3000));
            store.Save();
        }
    default:
        Console.Error.WriteLine($"unknown mode {args[1]}");
        return 2;
}
return 0;
