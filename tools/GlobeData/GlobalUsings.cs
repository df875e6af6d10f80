global using Platform.Core;
