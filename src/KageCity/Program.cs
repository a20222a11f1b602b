using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Hosting;

var engine = new Engine(new EngineOptions { Scenes = new SceneCatalog(SceneCatalog.FindContentRoot()), LogEcho = Console.Out });
var host = new DesktopHost(engine);
host.Open("KageCity");
host.Run();
host.Close();
return 0;
