// Every game namespace, so a file can move between folders without touching its readers; the tests and the benchmarks share this list.
global using Drovane.Game.Bank;
global using Drovane.Game.CallCenter;
global using Drovane.Game.Extensions;
global using Drovane.Game.Hosting;
global using Drovane.Game.Map;
global using Drovane.Game.Merge;
global using Drovane.Game.Mine;
global using Drovane.Game.Player;
global using Drovane.Game.Quests;
global using Drovane.Game.Rewards;
global using Drovane.Game.Run;
global using Drovane.Game.Scenes;
global using Drovane.Game.Stocks;
global using Drovane.Game.Tutorial;
global using Drovane.Game.UI;
global using Drovane.Game.XRay;
global using Drovane.Game.Zones;
