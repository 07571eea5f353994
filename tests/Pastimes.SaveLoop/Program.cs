using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.SaveLoop;

// Saves the store without end, two values turn about, until it is killed. Usage: Pastimes.SaveLoop DATA_DIR
var dataDirectory = args[0];
var clock = new SystemClock();
var store = new FileStore(dataDirectory, new FileDebugLog(dataDirectory), clock);
for (var turn = 0; ; turn++)
{
    Save(store, turn % 2 == 0 ? SaveLoopValues.A : SaveLoopValues.B);
    if (turn == 0)
    {
        Console.WriteLine(SaveLoopValues.Saving);
    }
}

static void Save(IStore store, string value)
{
    // The game saves through SaveLoad.SaveData; once it is in, this is that call.
    store.Set(SaveLoopValues.Key, value);
    store.Flush();
}
