// Two modes: "draw" is the bare raylib program itself; "compare" runs it and the game alternately
// under Xvfb and prints both sets of figures with their ratios.
using WindowProbe;

if (args.Length > 0 && args[0] == "draw") return Probe.Run(args[1..]);
if (args.Length > 0 && args[0] == "compare") return Compare.Run(args[1..]);
Console.Error.WriteLine("usage: WindowProbe draw --meshes N --rectangles N --letters N [--frames N] [--size WxH]");
Console.Error.WriteLine("       WindowProbe compare --game PATH [--level N] [--rounds N] [--frames N] [--size WxH]");
return 2;
