// Runs the headless host on the data folder given, a frame every few milliseconds. Each frame sets
// "a" and "b" to the frame's number (and a longer text, so a write takes a while), then prints the
// number once the frame has ended. Whoever kills it knows what was set by when.
using System.Globalization;

var folder = args[0];
var host = new HeadlessHost(new HostOptions { PersistentDataPath = folder, CachePath = Path.Combine(folder, "cache") });
var changer = new GameObject("Changer").AddComponent<Changer>();
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
host.Step(); // the first frame pays for loading and compiling
output.WriteLine("ready");
while (true)
{
    host.Step();
    output.WriteLine(changer.Frame.ToString(CultureInfo.InvariantCulture));
    Thread.Sleep(2);
}

sealed class Changer : Behaviour
{
    public int Frame;

    public override void Update()
    {
        Frame++;
        Settings.SetInt("a", Frame);
        Settings.SetString("text", new string((char)('a' + Frame % 26), 4000));
        Settings.SetInt("b", Frame);
    }
}
