global using Vantage.Content.Dev;
global using Vantage.Content.Kit;
global using Vantage.Content.Scenes;
global using Vantage.Content.Templates;
