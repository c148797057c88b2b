// xunit has a Record type of its own; the records service is meant here.
global using Record = TessaroCore.Records.Record;
