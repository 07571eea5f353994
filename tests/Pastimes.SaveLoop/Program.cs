using Pastimes.Desktop;
using Pastimes.SaveLoop;
using Pastimes.Settings;

// Saves the store without end, two values turn about, until it is killed. Usage: Pastimes.SaveLoop DATA_DIR
var dataDirectory = args[0];
var clock = new SystemClock();
SaveLoad.Connect(new FileStore(dataDirectory, new FileDebugLog(dataDirectory), clock), clock);
for (var turn = 0; ; turn++)
{
    Save(turn % 2 == 0 ? SaveLoopValues.A : SaveLoopValues.B);
    if (turn == 0)
    {
        Console.WriteLine(SaveLoopValues.Saving);
    }
}

// Both entries change together, as in the game, so a file mixed from two saves would show.
static void Save(string value)
{
    GameSettings.hangmanSelectedCategory = value;
    GameSettings.hangmanRecentPhrases = [SaveLoopValues.PhraseFor(value)];
    SaveLoad.SaveData();
}
